using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FourKeys;

/// <summary>
/// A JSON reply of the promotion server: its error number (0 when the reply has none) and, for a
/// banner request, the picture's path and the two pages a tap may open. Other members are ignored.
/// A path or page that is not a string reads as missing, so the banner can say so.
/// </summary>
public sealed record PromoReply(
    [property: JsonPropertyName("ERROR_NO"), JsonConverter(typeof(PromoReply.ErrorNumber))] int ErrorNo,
    [property: JsonPropertyName("banner"), JsonConverter(typeof(PromoReply.TextOrMissing))] string Banner,
    [property: JsonPropertyName("google"), JsonConverter(typeof(PromoReply.TextOrMissing))] string Google,
    [property: JsonPropertyName("url"), JsonConverter(typeof(PromoReply.TextOrMissing))] string Url)
{
    /// <summary>Nesting deeper than this is refused (a hostile reply cannot exhaust the stack).</summary>
    public const int MaxDepth = 64;


    /// <summary>
    /// Reads a reply from UTF-8 bytes (a leading byte-order mark is allowed). False with a reason when
    /// it is not one JSON object, or its error number is not a whole number within 32 bits (a
    /// fraction, a string, 1e400, 4294967296: none of them is a number the server sends).
    /// </summary>
    public static bool TryRead(byte[] utf8, out PromoReply reply, out string error)
    {
        reply = null; error = null;
        if (utf8 == null) { error = "no data"; return false; }
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { error = "not a JSON object"; return false; }
            // read through code made at build time (PromoJson), not by reflection: the same in a trimmed build
            reply = JsonSerializer.Deserialize(text, PromoJson.Default.PromoReply);
            if (reply == null) { error = "not a JSON object"; return false; }
            return true;
        }
        catch (JsonException e) { error = e.Message; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { error = e.Message; }
        reply = null;
        return false;
    }

    /// <summary>The error number: a whole number within 32 bits, nothing else.</summary>
    internal sealed class ErrorNumber : JsonConverter<int>
    {
        public override bool HandleNull => true;

        public override int Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) return n;
            throw new JsonException($"unusable ERROR_NO {Shown(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>A string, or null for any other value.</summary>
    internal sealed class TextOrMissing : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return reader.GetString();
            reader.Skip();
            return null;
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>The value as the server wrote it, short and printable, for a log line (never throws).</summary>
    static string Shown(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartArray: return "(a list)";
            case JsonTokenType.StartObject: return "(an object)";
            case JsonTokenType.Null: return "null";
        }
        var raw = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());
        if (reader.TokenType == JsonTokenType.String) raw = "\"" + raw + "\"";
        var sb = new StringBuilder();
        foreach (char c in raw.Length > 40 ? raw[..40] + "…" : raw) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}

/// <summary>The reader of <see cref="PromoReply"/>, generated when the game is built.</summary>
[JsonSourceGenerationOptions(MaxDepth = global::FourKeys.PromoReply.MaxDepth, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PromoReply))]
internal sealed partial class PromoJson : JsonSerializerContext
{
}
