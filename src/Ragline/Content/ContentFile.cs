using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Progress;

namespace Ragline.Content;

/// <summary>
/// Reads one designer file of content/ strictly, before any of it is used: a field its record declares
/// <c>required</c> (or <see cref="ShippedGivesAttribute"/>) must be given, no value may be null unless the record
/// allows it, every number must be finite and inside the range its field declares (<see cref="WithinAttribute"/>,
/// <see cref="CountAttribute"/>), and a field the record does not know is refused (a misspelt one would otherwise
/// sit there unread); only notes named "comment" or "...Comment" may stand beside the values. The first broken rule throws a
/// <see cref="ContentException"/> naming the file, the field and the rule: the files ship with the game, so a
/// broken one is a broken install, never something to paper over with values written out in code.
/// </summary>
public static class ContentFile
{
    /// <summary>The content folder next to the program, so the game runs from any working directory.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The file as the player finds it in the install, for messages.</summary>
    public static string NameOf(string path) => "content/" + Path.GetFileName(path);

    /// <summary>The file's values, checked field by field; any broken rule throws a <see cref="ContentException"/>.</summary>
    public static T Read<T>(string path) where T : class
    {
        string file = NameOf(path);
        using var doc = Parse(path, file);
        return Read<T>(doc.RootElement, file, "");
    }

    /// <summary>A file's text already in hand (tests build variants of a shipped file), checked the same way.</summary>
    public static T ReadText<T>(string json, string file) where T : class
    {
        using var doc = ParseText(json, file);
        return Read<T>(doc.RootElement, file, "");
    }

    /// <summary>One part of an already parsed file (e.g. one entry of a table keyed by name).</summary>
    public static T Read<T>(JsonElement element, string file, string at) where T : class
    {
        if (element.ValueKind == JsonValueKind.Null) throw new ContentException(file, Shown(at), "is null; it must be given");
        Walk(element, typeof(T), at, file, null, null);
        T? value;
        try { value = element.Deserialize<T>(Options); }
        catch (JsonException e) { throw new ContentException(file, Shown(Join(at, e.Path)), "cannot be read (" + e.Message + ")"); }
        return value ?? throw new ContentException(file, Shown(at), "is null; it must be given");
    }

    /// <summary>The parsed file; a missing, unreadable or malformed one throws.</summary>
    public static JsonDocument Parse(string path, string file)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new ContentException(file, "is missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(file, $"cannot be read ({e.Message})"); }
        return ParseText(text, file);
    }

    static JsonDocument ParseText(string text, string file)
    {
        try { return JsonDocument.Parse(text, DocumentOptions); }
        catch (JsonException e) { throw new ContentException(file, $"is not valid JSON ({e.Message})"); }
    }

    static string Shown(string at) => at.Length == 0 ? "the file" : at;
    static string Join(string at, string? jsonPath)
    {
        string rest = (jsonPath ?? "$").TrimStart('$').TrimStart('.');
        return at.Length == 0 ? rest : rest.Length == 0 ? at : at + "." + rest;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "\"" + e.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => e.GetRawText(),
    };

    /// <summary>Checks one value against the type the game reads it as.</summary>
    static void Walk(JsonElement e, Type t, string at, string file, WithinAttribute? within, CountAttribute? count)
    {
        ContentException Broken(string rule) => new(file, Shown(at), rule);
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(float) || t == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) throw Broken($"is {Describe(e)}; it must be a number");
            double d = e.GetDouble();
            // a float field reads 1e39 as infinity
            if (!double.IsFinite(d) || (t == typeof(float) && !float.IsFinite((float)d))) throw Broken($"is {e.GetRawText()}; it must be a finite number");
            InRange(d, e);
            return;
        }
        if (t == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n)) throw Broken($"is {Describe(e)}; it must be a whole number");
            InRange(n, e);
            return;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Broken($"is {Describe(e)}; it must be true or false");
            return;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) throw Broken($"is {Describe(e)}; it must be a text");
            return;
        }
        if (t.IsEnum)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Broken($"is {Describe(e)}; it must be a number");
            return;
        }
        var item = ItemType(t);
        if (item != null)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Broken($"is {Describe(e)}; it must be a list");
            int length = e.GetArrayLength();
            if (count != null && (length < count.Min || length > count.Max))
                throw Broken(count.Min == count.Max ? $"has {length} entries; it must have {count.Min}" : count.Max == int.MaxValue ? $"has {length} entries; it must have at least {count.Min}" : $"has {length} entries; it must have {count.Min} to {count.Max}");
            var inner = count is { Each: > 0 } ? new CountAttribute(count.Each, count.Each) : null;
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                string here = $"{at}[{i++}]";
                if (x.ValueKind == JsonValueKind.Null) throw new ContentException(file, here, "is null; every entry must be given");
                Walk(x, item, here, file, within, inner);
            }
            return;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Broken($"is {Describe(e)}; it must be an object");
            var value = t.GetGenericArguments()[1];
            foreach (var p in e.EnumerateObject())
            {
                string here = Join(at, p.Name);
                if (p.Value.ValueKind == JsonValueKind.Null) throw new ContentException(file, here, "is null; every entry must be given");
                Walk(p.Value, value, here, file, within, null);
            }
            return;
        }
        if (t.IsClass) { WalkObject(e, t, at, file); return; }
        throw new InvalidOperationException($"content records cannot hold a {t.Name}");

        void InRange(double v, JsonElement raw)
        {
            if (within != null && !(v >= within.Min && v <= within.Max))
                throw Broken($"is {raw.GetRawText()}; it must be {within.Min.ToString(CultureInfo.InvariantCulture)} to {within.Max.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    static void WalkObject(JsonElement e, Type t, string at, string file)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, Shown(at), $"is {Describe(e)}; it must be an object");
        var fields = Fields(t);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string here = Join(at, p.Name);
            if (!fields.TryGetValue(p.Name, out var f))
            {
                if (p.Name == "comment" || p.Name.EndsWith("Comment", StringComparison.Ordinal)) continue;
                throw new ContentException(file, here, $"is not a field the game reads (known: {string.Join(", ", fields.Keys)})");
            }
            seen.Add(p.Name);
            if (p.Value.ValueKind == JsonValueKind.Null)
            {
                if (f.MayBeNull) continue;
                throw new ContentException(file, here, "is null; it must be given a value");
            }
            Walk(p.Value, f.Property.PropertyType, here, file, f.Within, f.Count);
        }
        foreach (var (name, f) in fields)
            if (f.Required && !seen.Contains(name)) throw new ContentException(file, Join(at, name), "is missing; the file must give it");
    }

    sealed record Field(PropertyInfo Property, bool Required, bool MayBeNull, WithinAttribute? Within, CountAttribute? Count);

    static readonly Dictionary<Type, Dictionary<string, Field>> FieldsOf = new();

    static Dictionary<string, Field> Fields(Type t)
    {
        lock (FieldsOf)
        {
            if (FieldsOf.TryGetValue(t, out var known)) return known;
            var nullability = new NullabilityInfoContext();
            var fields = new Dictionary<string, Field>(StringComparer.Ordinal);
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetCustomAttribute<JsonIgnoreAttribute>() != null || p.GetCustomAttribute<JsonExtensionDataAttribute>() != null || p.GetIndexParameters().Length > 0) continue;
                string name = p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? JsonNamingPolicy.CamelCase.ConvertName(p.Name);
                bool mayBeNull = Nullable.GetUnderlyingType(p.PropertyType) != null
                    || (!p.PropertyType.IsValueType && nullability.Create(p).WriteState == NullabilityState.Nullable);
                fields[name] = new Field(p, p.GetCustomAttribute<RequiredMemberAttribute>() != null || p.GetCustomAttribute<ShippedGivesAttribute>() != null, mayBeNull,
                    p.GetCustomAttribute<WithinAttribute>(), p.GetCustomAttribute<CountAttribute>());
            }
            FieldsOf[t] = fields;
            return fields;
        }
    }

    static Type? ItemType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }
}
