/*
 * Turns a set of preference entries into the bytes of one file and back, working only in memory.
 * Encode builds the escaped body first, because the header states its byte length and hash, and
 * then joins the two. TryDecode goes the other way: it checks the header, length, hash, UTF-8 and
 * line count in that order, and only then parses lines into entries. Escape and TryUnescape must
 * stay exact inverses, since splitting on raw tabs and line feeds relies on neither occurring
 * inside a key or text.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// The preferences file: one header line, then the body.
/// <code>
/// TFPREFS 1 count=2 length=31 sha256=&lt;64 hex digits of the body's hash&gt;
/// i	TF_BootCount	3
/// s	name	two\tcolumns\nand lines
/// </code>
/// Each body line is a kind (i, f, s), the key and the value, separated by tabs; backslash,
/// tab, line feed and carriage return are escaped in keys and texts. Floats are written so they
/// read back bit for bit. The length and the hash catch a truncated or damaged file before
/// anything of it is believed.
/// </summary>
internal static class PrefsFileFormat
{
    public const string Magic = "TFPREFS";
    /// <summary>
    /// Decoding accepts exactly this number, so raising it makes files written with the previous
    /// one unreadable unless TryDecode learns to take both.
    /// </summary>
    public const int Version = 1;

    public static byte[] Encode(IReadOnlyDictionary<string, PrefsValue> entries)
    {
        var body = new StringBuilder();
        // Ordinal key order makes the output depend on the entries alone, so equal stores give
        // identical bytes and the same hash.
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var v = entries[key];
            // The letter chosen here must agree with the value written by the switch below and
            // with the cases in TryParseLine; in both switches a kind other than Int or Float
            // counts as a string.
            body.Append(v.Kind switch { PrefsKind.Int => 'i', PrefsKind.Float => 'f', _ => 's' });
            body.Append('\t');
            Escape(body, key);
            body.Append('\t');
            switch (v.Kind)
            {
                case PrefsKind.Int:
                    body.Append(v.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case PrefsKind.Float:
                    body.Append(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    Escape(body, v.Text ?? string.Empty);
                    break;
            }

            body.Append('\n');
        }

        // The length in the header counts these UTF-8 bytes, not characters: a key holding "é"
        // adds two.
        var bodyBytes = Encoding.UTF8.GetBytes(body.ToString());
        var header = string.Create(
            CultureInfo.InvariantCulture,
            $"{Magic} {Version} count={entries.Count} length={bodyBytes.Length} sha256={Convert.ToHexStringLower(SHA256.HashData(bodyBytes))}\n");
        var headerBytes = Encoding.ASCII.GetBytes(header);
        var all = new byte[headerBytes.Length + bodyBytes.Length];
        headerBytes.CopyTo(all, 0);
        bodyBytes.CopyTo(all, headerBytes.Length);
        return all;
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Dictionary<string, PrefsValue> entries, out string problem)
    {
        entries = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        var newline = data.IndexOf((byte)'\n');
        // Looks for the line end before decoding anything; a header of more than 256 bytes is
        // refused, which bounds the text split below.
        if (newline < 0 || newline > 256)
        {
            problem = data.Length == 0 ? "the file is empty" : "no header line";
            return false;
        }

        var header = Encoding.ASCII.GetString(data[..newline]).Split(' ');
        if (header.Length != 5 || header[0] != Magic)
        {
            problem = "not a preferences file";
            return false;
        }

        // NumberStyles.None admits digits only, so signs and spaces fail here and in the count and
        // length, which therefore cannot be negative; a number too large for an int fails as well.
        if (!int.TryParse(header[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != Version)
        {
            problem = $"format version {header[1]} is not {Version}";
            return false;
        }

        if (!TryField(header[2], "count=", out var countText) || !int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || !TryField(header[3], "length=", out var lengthText) || !int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length)
            || !TryField(header[4], "sha256=", out var hash))
        {
            problem = "damaged header";
            return false;
        }

        var body = data[(newline + 1)..];
        if (body.Length != length)
        {
            problem = $"the body has {body.Length} bytes instead of {length}";
            return false;
        }

        // The comparison is ordinal against lowercase hex, so a hash written in uppercase counts
        // as a mismatch.
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), hash, StringComparison.Ordinal))
        {
            problem = "checksum mismatch";
            return false;
        }

        string text;
        try
        {
            // A strict decoder throws on invalid bytes, where the default one would quietly put
            // replacement characters into keys and texts.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            problem = "the body is not UTF-8";
            return false;
        }

        // Every entry ends with a line feed, so the split leaves one empty piece at the end: two
        // entries give three pieces, and an empty body gives one piece for a count of 0.
        var lines = text.Split('\n');
        if (lines[^1].Length != 0 || lines.Length - 1 != count)
        {
            problem = "wrong number of entries";
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            // TryAdd refuses a repeated key. On failure the entries read so far stay in the
            // dictionary, so its content counts only when the method returns true.
            if (!TryParseLine(lines[i], out var key, out var value) || !entries.TryAdd(key, value))
            {
                problem = $"entry {i + 1} is damaged";
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// An empty value fails like a missing name, so "count=" alone makes the header damaged.
    /// </summary>
    private static bool TryField(string part, string name, out string value)
    {
        value = part.StartsWith(name, StringComparison.Ordinal) ? part[name.Length..] : string.Empty;
        return value.Length > 0;
    }

    private static bool TryParseLine(string line, out string key, out PrefsValue value)
    {
        key = string.Empty;
        value = default;
        var parts = line.Split('\t');
        // An empty text still yields three parts, the last one empty. The split comes before
        // unescaping, so an escaped tab cannot be taken for a separator.
        if (parts.Length != 3 || parts[0].Length != 1 || !TryUnescape(parts[1], out key))
        {
            return false;
        }

        switch (parts[0][0])
        {
            // When the value does not parse, the guard fails and control reaches the default case,
            // so "i" with "abc" is rejected instead of becoming 0.
            case 'i' when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i):
                value = PrefsValue.Of(i);
                return true;
            case 'f' when float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = PrefsValue.Of(f);
                return true;
            case 's' when TryUnescape(parts[2], out var s):
                value = PrefsValue.Of(s);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The backslash itself must be escaped too; otherwise a text holding a backslash followed by
    /// "t" would read back as a tab.
    /// </summary>
    private static void Escape(StringBuilder into, string text)
    {
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '\\':
                    into.Append("\\\\");
                    break;
                case '\t':
                    into.Append("\\t");
                    break;
                case '\n':
                    into.Append("\\n");
                    break;
                case '\r':
                    into.Append("\\r");
                    break;
                default:
                    into.Append(ch);
                    break;
            }
        }
    }

    private static bool TryUnescape(string text, out string result)
    {
        if (!text.Contains('\\'))
        {
            result = text;
            return true;
        }

        var sb = new StringBuilder(text.Length);
        // One pass from left to right keeps pairs apart: two backslashes followed by "t" give a
        // backslash and a "t", not a tab, which successive replacements could get wrong.
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch != '\\')
            {
                sb.Append(ch);
                continue;
            }

            // Steps on to the character after the backslash; a backslash at the very end has none,
            // so the text is rejected.
            if (++i == text.Length)
            {
                result = string.Empty;
                return false;
            }

            switch (text[i])
            {
                case '\\':
                    sb.Append('\\');
                    break;
                case 't':
                    sb.Append('\t');
                    break;
                case 'n':
                    sb.Append('\n');
                    break;
                case 'r':
                    sb.Append('\r');
                    break;
                // Only the four escapes that Escape writes are accepted; another letter after a
                // backslash marks the entry as damaged.
                default:
                    result = string.Empty;
                    return false;
            }
        }

        result = sb.ToString();
        return true;
    }
}
