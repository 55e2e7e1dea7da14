#!/usr/bin/env bash
# Builds the game for players: a self-contained, trimmed, single-file program for each system with
# its resources, the window library's native part and the icon, packed as that system expects
# (tar.gz for Linux, zip for Windows and macOS) into dist/.
#
#   tools/publish.sh                 all four: linux-x64 win-x64 osx-x64 osx-arm64
#   tools/publish.sh linux-x64       only the ones named
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
if ((${#rids[@]} == 0)); then
    rids=(linux-x64 win-x64 osx-x64 osx-arm64)
fi

count=$(git rev-list --count HEAD 2>/dev/null || echo 0)
version="1.0.${count}"
dist="$root/dist"
work="$dist/.work"
rm -rf "$work"
mkdir -p "$work"

echo "publish: Copperpan ${version} for ${rids[*]}"

# The icon is drawn by the game's own code; the build for the machine we are on writes it out.
dotnet run --project app -c Release -- icon "$work/icons" >/dev/null
icons="$work/icons"

publish() {
    local rid=$1 out=$2
    shift 2
    dotnet publish app/Copperpan.csproj -c Release -r "$rid" -o "$out" -p:GameRelease=true "$@" -v q -nologo
    # Symbols are for us, not for players.
    rm -f "$out"/*.pdb "$out"/*.dbg
}

readme() {
    local system=$1 run=$2 save=$3
    cat <<TEXT
Copperpan Restaurant ${version} for ${system}

Start the game: ${run}

Your restaurant is saved in ${save}
(prefs.dat is the save, prefs.dat.bak the one before it). Deleting that folder starts a new game.
Run the program with --help to see its options.
TEXT
}

for rid in "${rids[@]}"; do
    case "$rid" in
    linux-x64)
        name="copperpan-${version}-linux-x64"
        stage="$work/$rid/$name"
        publish "$rid" "$stage"
        mv "$stage/Copperpan" "$stage/copperpan"
        cp "$icons/copperpan-256.png" "$stage/copperpan.png"
        cp "$icons/copperpan.desktop" "$stage/copperpan.desktop"
        cat >"$stage/install-desktop-entry.sh" <<'SH'
#!/bin/sh
# Adds Copperpan Restaurant to the desktop's application menu, run from where it is unpacked.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/copperpan.png" "$icons/copperpan.png"
sed "s|^Exec=.*|Exec=\"$here/copperpan\"|" "$here/copperpan.desktop" >"$apps/copperpan.desktop"
echo "Copperpan Restaurant is in the application menu now ($apps/copperpan.desktop)."
SH
        chmod +x "$stage/install-desktop-entry.sh" "$stage/copperpan"
        readme "Linux (x86-64)" "./copperpan (or ./install-desktop-entry.sh to add it to the application menu)" \
            "\$XDG_DATA_HOME/copperpan, or ~/.local/share/copperpan" >"$stage/README.txt"
        rm -f "$dist"/copperpan-*-linux-x64.tar.gz
        tar -C "$work/$rid" -czf "$dist/$name.tar.gz" "$name"
        echo "publish: dist/$name.tar.gz"
        ;;
    win-x64)
        name="Copperpan-${version}-win-x64"
        stage="$work/$rid/$name"
        publish "$rid" "$stage" -p:ApplicationIcon="$icons/copperpan.ico"
        readme "Windows (x64)" "double-click Copperpan.exe" "%APPDATA%\\Copperpan" | sed 's/$/\r/' >"$stage/README.txt"
        rm -f "$dist"/Copperpan-*-win-x64.zip
        (cd "$work/$rid" && zip -q -r -X "$dist/$name.zip" "$name")
        echo "publish: dist/$name.zip"
        ;;
    osx-x64 | osx-arm64)
        arch=${rid#osx-}
        name="Copperpan-${version}-macos-${arch}"
        bundle="$work/$rid/$name/Copperpan Restaurant.app"
        publish "$rid" "$bundle/Contents/MacOS"
        mkdir -p "$bundle/Contents/Resources"
        cp "$icons/copperpan.icns" "$bundle/Contents/Resources/copperpan.icns"
        cat >"$bundle/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Copperpan Restaurant</string>
    <key>CFBundleDisplayName</key><string>Copperpan Restaurant</string>
    <key>CFBundleIdentifier</key><string>net.tallowfen.copperpan</string>
    <key>CFBundleExecutable</key><string>Copperpan</string>
    <key>CFBundleIconFile</key><string>copperpan.icns</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>${version}</string>
    <key>CFBundleVersion</key><string>${version}</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
        chmod +x "$bundle/Contents/MacOS/Copperpan"
        readme "macOS (${arch})" "open Copperpan Restaurant.app (the first time: right-click it, Open, as it is not notarised)" \
            "~/Library/Application Support/Copperpan" >"$work/$rid/$name/README.txt"
        rm -f "$dist"/Copperpan-*-macos-"$arch".zip
        (cd "$work/$rid" && zip -q -r -y -X "$dist/$name.zip" "$name")
        echo "publish: dist/$name.zip"
        ;;
    *)
        echo "publish: unknown system '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2
        exit 2
        ;;
    esac
done

rm -rf "$work"
