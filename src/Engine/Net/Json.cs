using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads JSON text into plain values: objects become <c>Dictionary&lt;string, object&gt;</c>
/// (key order kept, a repeated key keeps its last value), arrays <c>List&lt;object&gt;</c>, strings
/// <c>string</c>, whole numbers that fit <c>long</c>, other numbers <c>double</c>, true/false
/// <c>bool</c> and null <c>null</c>.
/// </summary>
public static class Json
{
    /// <summary>Nesting deeper than this is refused (a hostile reply cannot exhaust the stack).</summary>
    public const int MaxDepth = 64;

    static readonly JsonDocumentOptions s_options = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses text; false with a reason when it is not one well-formed JSON value.</summary>
    public static bool TryParse(string text, out object value, out string error)
    {
        value = null; error = null;
        if (text == null) { error = "no text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, s_options);
            value = Convert(doc.RootElement);
            return true;
        }
        catch (JsonException e) { error = e.Message; return false; }
        catch (ArgumentException e) { error = e.Message; return false; }
    }

    /// <summary>Parses UTF-8 bytes (a leading byte-order mark is allowed).</summary>
    public static bool TryParse(byte[] utf8, out object value, out string error)
    {
        value = null; error = null;
        if (utf8 == null) { error = "no data"; return false; }
        ReadOnlyMemory<byte> mem = utf8;
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) mem = mem[3..];
        try
        {
            using var doc = JsonDocument.Parse(mem, s_options);
            value = Convert(doc.RootElement);
            return true;
        }
        catch (JsonException e) { error = e.Message; return false; }
        catch (ArgumentException e) { error = e.Message; return false; }
    }

    /// <summary>Parses text; null (and a log line) when it does not parse.</summary>
    public static object Parse(string text, string what = "json")
    {
        if (TryParse(text, out var v, out var err)) return v;
        Log.Error($"{what}: not valid JSON: {err}");
        return null;
    }

    static object Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object>();
                foreach (var p in e.EnumerateObject()) map[p.Name] = Convert(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object>(e.GetArrayLength());
                foreach (var x in e.EnumerateArray()) list.Add(Convert(x));
                return list;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number:
                if (e.TryGetInt64(out var l)) return l;
                return e.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }

    /// <summary>Writes plain values (as produced by <see cref="TryParse(string, out object, out string)"/>) back to compact JSON.</summary>
    public static string Write(object value)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) WriteValue(w, value);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case int i: w.WriteNumberValue(i); break;
            case double d: w.WriteNumberValue(d); break;
            case float f: w.WriteNumberValue(f); break;
            case IDictionary<string, object> m:
                w.WriteStartObject();
                foreach (var (k, x) in m) { w.WritePropertyName(k); WriteValue(w, x); }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var x in list) WriteValue(w, x);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
