using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ridgeline.Platform.Storage;

// Damaged: the bytes are not a store of ours. Unreadable: the file is there but its bytes could not be had
// (no permission, a device fault), so what it holds is unknown.
internal enum FileReadResult { Missing, Ok, Damaged, Unreadable }

/// <summary>
/// The on-disk form of the store:
/// <c>{"version":1,"ints":{...},"floats":{...},"texts":{...}}</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers
/// cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// Anything else in a file (a wrong type, a value out of range, a missing version) marks the file as damaged:
/// our own writer never produces it, so it means the file was cut short or overwritten.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    // A store of a few hundred keys is a few kilobytes; anything this big is not ours.
    const long MaxFileBytes = 16L * 1024 * 1024;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps player names readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);

            w.WriteStartObject("ints");
            foreach (string k in keys)
                if (values[k] is { Kind: PreferenceKind.Int } v) w.WriteNumber(k, v.Int);
            w.WriteEndObject();

            w.WriteStartObject("floats");
            foreach (string k in keys)
            {
                if (values[k] is not { Kind: PreferenceKind.Float } v) continue;
                if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();

            w.WriteStartObject("texts");
            foreach (string k in keys)
                if (values[k] is { Kind: PreferenceKind.Text } v) w.WriteString(k, v.Text);
            w.WriteEndObject();

            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a whole store from a file. On <see cref="FileReadResult.Damaged"/> and <see cref="FileReadResult.Unreadable"/> the reason says why.</summary>
    public static FileReadResult Read(string path, out Dictionary<string, PreferenceValue> values, out string reason) =>
        Read(path, File.OpenRead, out values, out reason);

    public static FileReadResult Read(string path, Func<string, Stream> openRead, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        reason = "";
        byte[]? bytes;
        try
        {
            if (!File.Exists(path)) return FileReadResult.Missing;
            using var stream = openRead(path);
            bytes = ReadAtMost(stream, MaxFileBytes);
        }
        catch (FileNotFoundException) { return FileReadResult.Missing; }
        catch (DirectoryNotFoundException) { return FileReadResult.Missing; }
        catch (Exception e)
        {
            reason = e.Message;
            return FileReadResult.Unreadable;
        }
        if (bytes == null)
        {
            reason = $"more than {MaxFileBytes} bytes, too big to be a preference file";
            return FileReadResult.Damaged;
        }
        return Parse(bytes, values, out reason) ? FileReadResult.Ok : FileReadResult.Damaged;
    }

    // The whole stream, or null when it holds more than the limit. Never reads past the limit: the length a file
    // reports cannot be trusted (a link to a device reports 0 and never ends).
    static byte[]? ReadAtMost(Stream stream, long limit)
    {
        if (stream.CanSeek && stream.Length > limit) return null;
        using var copy = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + n > limit) return null;
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    public static bool Parse(byte[] bytes, Dictionary<string, PreferenceValue> values, out string reason)
    {
        reason = "";
        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "top level is not an object";
                return false;
            }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != Version)
            {
                reason = "missing or unknown version";
                return false;
            }
            return ReadSection(root, "ints", values, ref reason, ReadInt)
                && ReadSection(root, "floats", values, ref reason, ReadFloat)
                && ReadSection(root, "texts", values, ref reason, ReadText);
        }
        catch (JsonException e)
        {
            values.Clear();
            reason = "not valid JSON: " + e.Message;
            return false;
        }
    }

    delegate bool ValueReader(JsonElement e, out PreferenceValue value);

    static bool ReadSection(JsonElement root, string name, Dictionary<string, PreferenceValue> values, ref string reason, ValueReader read)
    {
        if (!root.TryGetProperty(name, out var section)) return true;
        if (section.ValueKind != JsonValueKind.Object)
        {
            reason = $"\"{name}\" is not an object";
            return false;
        }
        foreach (var p in section.EnumerateObject())
        {
            if (!read(p.Value, out var value))
            {
                reason = $"bad value in \"{name}\" for key \"{p.Name}\"";
                values.Clear();
                return false;
            }
            values[p.Name] = value;
        }
        return true;
    }

    static bool ReadInt(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
        value = PreferenceValue.Of(i);
        return true;
    }

    static bool ReadFloat(JsonElement e, out PreferenceValue value)
    {
        value = default;
        float f;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetSingle(out f)) return false;
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": f = float.NaN; break;
                case "Infinity": f = float.PositiveInfinity; break;
                case "-Infinity": f = float.NegativeInfinity; break;
                default: return false;
            }
        }
        else return false;
        value = PreferenceValue.Of(f);
        return true;
    }

    static bool ReadText(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.String) return false;
        value = PreferenceValue.Of(e.GetString() ?? "");
        return true;
    }
}
