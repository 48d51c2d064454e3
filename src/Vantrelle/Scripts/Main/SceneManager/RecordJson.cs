using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantrelle;

/// <summary>
/// The save files' JSON form: one compact object whose members are the record's public fields in declaration
/// order; UTF-8 without a byte-order mark, letters outside ASCII written as they are; floats in their shortest
/// round-trip form, always with a point or exponent (9 is written 9.0); a text or array without a value is null.
/// Reading maps members by name: unknown members are ignored, missing ones keep the record's constructor value,
/// and a member of the wrong kind keeps that value too (an array keeps its good elements), each repair reported.
/// </summary>
public static class RecordJson
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    public static byte[] Write<T>(T record) where T : class
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            foreach (var field in FieldsOf(typeof(T)))
            {
                writer.WritePropertyName(field.Name);
                WriteValue(writer, field.FieldType, field.GetValue(record));
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        if (value == null) { writer.WriteNullValue(); return; }
        switch (value)
        {
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f: writer.WriteRawValue(FloatText(f), skipInputValidation: true); return;
            case string s: writer.WriteStringValue(s); return;
            case Array array:
                var elementType = type.GetElementType()!;
                writer.WriteStartArray();
                foreach (var element in array) WriteValue(writer, elementType, element);
                writer.WriteEndArray();
                return;
            default:
                throw new NotSupportedException($"RecordJson cannot write a {type.Name}.");
        }
    }

    private static readonly SearchValues<char> PointOrExponent = SearchValues.Create(".Ee");

    /// <summary>Shortest round-trip text with a point for whole values; a non-finite value is written 0.0.</summary>
    public static string FloatText(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny(PointOrExponent) >= 0 ? text : text + ".0";
    }

    /// <summary>
    /// Reads a record from the file's bytes. Returns false (with the reason) when the bytes are not a JSON object:
    /// such a file is damaged and must not be taken for a record. Otherwise every member that reads is kept; a
    /// member that does not keeps its constructor value, an array keeps each element that reads and only a bad
    /// element takes its default, and each such repair is added to <paramref name="problems"/> with the member and
    /// index. The names of the members the file holds go to <paramref name="present"/>. Nothing is thrown.
    /// </summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> bytes, out T record, out string error,
        List<string>? problems = null, ISet<string>? present = null)
        where T : class, new()
    {
        record = new T();
        error = "";
        var span = bytes.Span;
        // A byte-order mark is tolerated on reading (a hand-edited file), never written.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) bytes = bytes[3..];
        if (bytes.Length == 0) { error = "the file is empty"; return false; }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, readerOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the file holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            var fields = FieldsOf(typeof(T)).ToDictionary(f => f.Name, StringComparer.Ordinal);
            var found = problems ?? new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                string name;
                try { name = member.Name; }
                catch (InvalidOperationException) { found.Add("a member name is not valid UTF-8; that member is skipped"); continue; }
                if (!fields.TryGetValue(name, out var field)) continue;
                present?.Add(name);
                object? current = field.GetValue(record);
                if (ReadMember(member.Value, field.FieldType, current, name, found, out object? value))
                    field.SetValue(record, value);
            }
        }
        return true;
    }

    private static string Describe(Type type) => type.IsArray ? $"array of {type.GetElementType()!.Name}" : type.Name;

    /// <summary>Reads one member; false when it keeps its current value.</summary>
    private static bool ReadMember(JsonElement element, Type type, object? current, string name, List<string> problems, out object? value)
    {
        value = null;
        if (!type.IsArray || element.ValueKind != JsonValueKind.Array)
        {
            if (TryReadValue(element, type, out value)) return true;
            problems.Add($"member \"{name}\" {Why(element, Describe(type))}; kept its default");
            return false;
        }
        var elementType = type.GetElementType()!;
        var defaults = current as Array;
        var array = Array.CreateInstance(elementType, element.GetArrayLength());
        int index = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (TryReadValue(item, elementType, out object? itemValue)) array.SetValue(itemValue, index);
            else
            {
                object? fallback = defaults != null && index < defaults.Length ? defaults.GetValue(index) : null;
                if (fallback != null || !elementType.IsValueType) array.SetValue(fallback, index);
                problems.Add($"member \"{name}\" element {index} {Why(item, elementType.Name)}; it takes its default");
            }
            index++;
        }
        value = array;
        return true;
    }

    private static string Why(JsonElement element, string expected) =>
        element.ValueKind == JsonValueKind.String && !IsReadableText(element)
            ? "holds a text that is not valid UTF-8"
            : $"holds {Shown(element)}, which is not a {expected}";

    private static string Shown(JsonElement element)
    {
        string raw;
        try { raw = element.GetRawText(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return element.ValueKind.ToString(); }
        if (raw.Length > 40) raw = raw[..40] + "...";
        return $"{element.ValueKind} {raw}";
    }

    private static bool IsReadableText(JsonElement element)
    {
        try { element.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool TryReadValue(JsonElement element, Type type, out object? value)
    {
        value = null;
        try
        {
            return TryReadValueUnchecked(element, type, out value);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // A text that is not valid UTF-8 and similar: the value is unreadable, nothing more.
            value = null;
            return false;
        }
    }

    private static bool TryReadValueUnchecked(JsonElement element, Type type, out object? value)
    {
        value = null;
        bool nullable = !type.IsValueType;
        if (element.ValueKind == JsonValueKind.Null) return nullable;
        if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = element.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int i)) return false;
            value = i;
            return true;
        }
        if (type == typeof(long))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out long l)) return false;
            value = l;
            return true;
        }
        if (type == typeof(float))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
            value = f;
            return true;
        }
        if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String) return false;
            value = element.GetString();
            return true;
        }
        if (type.IsArray)
        {
            if (element.ValueKind != JsonValueKind.Array) return false;
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, element.GetArrayLength());
            int index = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (!TryReadValueUnchecked(item, elementType, out object? itemValue)) return false;
                array.SetValue(itemValue, index++);
            }
            value = array;
            return true;
        }
        return false;
    }
}
