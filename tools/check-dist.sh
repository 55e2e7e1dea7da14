#!/usr/bin/env bash
# Checks the player's builds in dist/: each archive holds the program, the resources and the
# window library's native part for its system; the Linux build starts on a machine without the
# .NET SDK (none on the PATH, no DOTNET_ROOT): a headless run, and a screenshot under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
dist=dist
fail() { echo "check-dist: $*" >&2; exit 1; }

holds() {
    local listing=$1 what=$2 archive=$3
    grep -Eq "$what" <<<"$listing" || fail "$archive lacks $what"
}

shopt -s nullglob
linux=("$dist"/copperpan-*-linux-x64.tar.gz)
win=("$dist"/Copperpan-*-win-x64.zip)
macx=("$dist"/Copperpan-*-macos-x64.zip)
maca=("$dist"/Copperpan-*-macos-arm64.zip)
((${#linux[@]} == 1 && ${#win[@]} == 1 && ${#macx[@]} == 1 && ${#maca[@]} == 1)) || fail "expected one archive per system in $dist"

listing=$(tar -tzf "${linux[0]}")
for f in '/copperpan$' '/libraylib\.so$' '/Resources/Settings/Configuration\.json$' '/copperpan\.desktop$' '/copperpan\.png$'; do
    holds "$listing" "$f" "${linux[0]}"
done
listing=$(unzip -Z1 "${win[0]}")
for f in '/Copperpan\.exe$' '/raylib\.dll$' '/Resources/Settings/Configuration\.json$'; do
    holds "$listing" "$f" "${win[0]}"
done
for archive in "${macx[0]}" "${maca[0]}"; do
    listing=$(unzip -Z1 "$archive")
    for f in '\.app/Contents/MacOS/Copperpan$' '\.app/Contents/MacOS/libraylib\.dylib$' '\.app/Contents/Info\.plist$' \
        '\.app/Contents/Resources/copperpan\.icns$' '\.app/Contents/MacOS/Resources/Settings/Configuration\.json$'; do
        holds "$listing" "$f" "$archive"
    done
done
echo "check-dist: every archive holds its program, resources and native window library"
for a in "${linux[0]}" "${win[0]}" "${macx[0]}" "${maca[0]}"; do
    printf '  %-48s %s\n' "$(basename "$a")" "$(du -h "$a" | cut -f1)"
done

# Start the Linux build as a player would, with no SDK anywhere the program could find it.
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "${linux[0]}"
game=("$tmp"/copperpan-*-linux-x64/copperpan)
noSdk=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$tmp/empty-path" HOME="$tmp/home")
mkdir -p "$tmp/empty-path" "$tmp/home"
"${noSdk[@]}" "${game[0]}" --version
"${noSdk[@]}" "${game[0]}" --headless --seconds 1 --data-dir "$tmp/data" | tee "$tmp/headless.txt"
grep -q '^Headless run: 60 frames' "$tmp/headless.txt" || fail "the headless run of the Linux build did not play its second"
"${noSdk[@]}" "${game[0]}" --headless --seconds 120 --demo --data-dir "$tmp/demo" >/dev/null || fail "the Linux build failed on the demo game"
xvfb-run -a -s "-screen 0 1280x1024x24" "${noSdk[@]}" "${game[0]}" --data-dir "$tmp/data" --screenshot "$tmp/shot.png" --after 2
[ -s "$tmp/shot.png" ] || fail "the Linux build saved no screenshot"
size=$(od -An -tu1 -j16 -N8 "$tmp/shot.png" | awk '{ printf "%d x %d", $3 * 256 + $4, $7 * 256 + $8 }')
[ "$size" = "540 x 960" ] || fail "the Linux build's screenshot is $size, not 540 x 960"
echo "check-dist: the Linux build runs without the SDK: headless, the demo game, and a $size screenshot"
