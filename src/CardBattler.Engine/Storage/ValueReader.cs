using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace CardBattler.Engine.Storage;

/// <summary>Something in a stored value that could not be taken as it was, with where it sits ("playerData.OwnedCards[3]").</summary>
public sealed record ValueProblem(string Path, string Text)
{
    /// <summary>The value was taken, changed (clamped, or with an element left out), rather than lost.</summary>
    internal bool Adjusted { get; init; }

    public override string ToString() => Path.Length == 0 ? Text : $"{Path}: {Text}";
}

/// <summary>
/// Reads a stored value member by member, with the store's own contract (public fields, enums by name), so
/// that one bad member costs only that member: a field keeps its default, an element of a list or an entry
/// of a map is left out, a number beyond its type is clamped. The plain serializer gives up on the first.
/// </summary>
internal sealed class ValueReader
{
    readonly JsonSerializerOptions options;
    // Inside an element of a list or map: a member that fails fails the element.
    readonly bool element;
    public readonly List<ValueProblem> Problems = new();

    static readonly ConcurrentDictionary<Type, Dictionary<string, JsonPropertyInfo>> members = new();
    static readonly ConcurrentDictionary<Type, Type> keyReaders = new();

    public ValueReader(JsonSerializerOptions options, bool element = false)
    {
        this.options = options;
        this.element = element;
    }

    /// <summary>The value, or false when nothing of it could be used (the reason is among the problems).</summary>
    public bool TryRead(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return true;
            return Fail(path, $"null where a {type.Name} is expected");
        }
        var info = options.GetTypeInfo(type);
        return info.Kind switch
        {
            JsonTypeInfoKind.Object when info.CreateObject != null => TryObject(e, info, path, out value),
            JsonTypeInfoKind.Enumerable when info.CreateObject?.Invoke() is IList list => TryList(e, info, list, path, out value),
            JsonTypeInfoKind.Dictionary when info.CreateObject?.Invoke() is IDictionary map => TryMap(e, info, map, path, out value),
            _ => TryLeaf(e, type, path, out value),
        };
    }

    bool Fail(string path, string text)
    {
        Problems.Add(new ValueProblem(path, text));
        return false;
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    bool TryObject(JsonElement e, JsonTypeInfo info, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail(path, $"{Kind(e)} where a {info.Type.Name} is expected");
        var byName = members.GetOrAdd(info.Type, _ =>
        {
            var d = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
            foreach (var p in info.Properties)
                if (p.Set != null) d[p.Name] = p;
            return d;
        });
        object obj = info.CreateObject!();
        foreach (var p in e.EnumerateObject())
        {
            // A member this build does not know is ignored, as the plain serializer does.
            if (!byName.TryGetValue(p.Name, out var member)) continue;
            string at = Join(path, p.Name);
            int before = Problems.Count;
            if (TryRead(p.Value, member.PropertyType, at, out var v)) member.Set!(obj, v);
            else if (!element && Problems.Count > before) Problems[^1] = Problems[^1] with { Text = Problems[^1].Text + "; the default is kept" };
        }
        value = obj;
        return true;
    }

    bool TryList(JsonElement e, JsonTypeInfo info, IList list, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Fail(path, $"{Kind(e)} where a list is expected");
        var elementType = info.ElementType!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (TryElement(item, elementType, $"{path}[{i}]", out var v)) list.Add(v);
            i++;
        }
        value = list;
        return true;
    }

    bool TryMap(JsonElement e, JsonTypeInfo info, IDictionary map, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail(path, $"{Kind(e)} where a map is expected");
        var keyType = info.KeyType!;
        var elementType = info.ElementType!;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{path}[{p.Name}]";
            if (!TryKey(p.Name, keyType, out var key))
            {
                Problems.Add(new ValueProblem(at, $"the key does not read as {keyType.Name}; the entry is left out") { Adjusted = true });
                continue;
            }
            if (TryElement(p.Value, elementType, at, out var v)) map[key!] = v;
        }
        value = map;
        return true;
    }

    /// <summary>An element of a list or map stands or falls whole: one unreadable member of it leaves it out.</summary>
    bool TryElement(JsonElement item, Type type, string path, out object? value)
    {
        var inner = new ValueReader(options, element: true);
        bool ok = inner.TryRead(item, type, path, out value);
        var failed = inner.Problems.Find(p => !p.Adjusted);
        if (ok && failed == null)
        {
            Problems.AddRange(inner.Problems);
            return true;
        }
        string why = failed == null ? "" : failed.Path == path ? $" ({failed.Text})" : $" ({failed.Path[path.Length..].TrimStart('.')}: {failed.Text})";
        Problems.Add(new ValueProblem(path, $"could not be read{why}; it is left out") { Adjusted = true });
        value = null;
        return false;
    }

    bool TryKey(string name, Type keyType, out object? key)
    {
        key = null;
        // The serializer's own reading of a property name, through a map of one entry.
        var reader = keyReaders.GetOrAdd(keyType, k => typeof(Dictionary<,>).MakeGenericType(k, typeof(JsonElement)));
        try
        {
            string json = "{" + JsonSerializer.Serialize(name) + ":0}";
            if (JsonSerializer.Deserialize(json, reader, options) is not IDictionary one) return false;
            foreach (DictionaryEntry entry in one) key = entry.Key;
            return key != null;
        }
        catch (Exception ex) when (SaveStore.IsReadFailure(ex))
        {
            return false;
        }
    }

    bool TryLeaf(JsonElement e, Type type, string path, out object? value)
    {
        try
        {
            value = e.Deserialize(type, options);
            return true;
        }
        catch (Exception ex) when (SaveStore.IsReadFailure(ex))
        {
            if (e.ValueKind == JsonValueKind.Number && TryClamp(e, Nullable.GetUnderlyingType(type) ?? type, out value, out string used))
            {
                Problems.Add(new ValueProblem(path, $"{Raw(e)} does not fit {type.Name}; {used} is used") { Adjusted = true });
                return true;
            }
            value = null;
            return Fail(path, $"{Raw(e)} does not read as {type.Name}");
        }
    }

    /// <summary>A number beyond its type (an integer of 1e308, a fraction where a whole number goes) becomes the nearest one that fits.</summary>
    static bool TryClamp(JsonElement e, Type type, out object? value, out string used)
    {
        value = null;
        used = "";
        string text = e.GetRawText();
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return false;
        if (double.IsNaN(v)) return false;
        (double min, double max)? range =
            type == typeof(int) ? (int.MinValue, int.MaxValue) :
            type == typeof(long) ? (long.MinValue, long.MaxValue) :
            type == typeof(short) ? (short.MinValue, short.MaxValue) :
            type == typeof(byte) ? (byte.MinValue, byte.MaxValue) :
            type == typeof(uint) ? (uint.MinValue, uint.MaxValue) :
            type == typeof(float) ? (-float.MaxValue, float.MaxValue) :
            type == typeof(double) ? (-double.MaxValue, double.MaxValue) : null;
        if (range is not var (lo, hi)) return false;
        bool whole = type != typeof(float) && type != typeof(double);
        double c = Math.Clamp(whole ? Math.Truncate(v) : v, lo, hi);
        // Boxed one by one: a conditional expression would widen every branch to double.
        if (type == typeof(int)) value = (int)c;
        else if (type == typeof(long)) value = c >= long.MaxValue ? long.MaxValue : (long)c;
        else if (type == typeof(short)) value = (short)c;
        else if (type == typeof(byte)) value = (byte)c;
        else if (type == typeof(uint)) value = (uint)c;
        else if (type == typeof(float)) value = (float)c;
        else value = c;
        used = Convert.ToString(value, CultureInfo.InvariantCulture)!;
        return true;
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => "nothing",
    };

    /// <summary>The value as it stood, cut short: a log line stays one readable line.</summary>
    static string Raw(JsonElement e)
    {
        string text = e.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? Kind(e) : e.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
