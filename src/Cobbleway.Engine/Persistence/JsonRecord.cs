/*
 * Reflects over a record's public fields to write it as JSON text and read it back, with FieldsOf
 * deciding the fields and their order in both directions. Writing recurses from ToJson through
 * WriteObject and WriteValue into one StringBuilder. Reading has two entrances: FromJsonOverwrite
 * parses the whole text at once and stops at the first bad field, while
 * FromJsonOverwriteFieldByField cuts the text into members with SplitObject and parses each on its
 * own. Both convert values with ReadValue, gather the results and assign them only after the last
 * field was read. The field cache is the only state kept between calls, so they need no order.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Cobbleway.Engine;

/// <summary>
/// JSON of a record's public fields, in declaration order: numbers, booleans, texts, enumerations
/// as integers, nested records as objects, arrays and lists as arrays. Doubles and floats are
/// written in their shortest round-trip form, so they read back bit for bit; NaN and the
/// infinities, which JSON has no number for, are written as the texts "NaN", "Infinity", "-Infinity".
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Filled by FieldsOf on the first use of a type. The same array is handed to each later
    /// caller, so it must not be changed or reordered.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Numbers are written and parsed with this culture, so the player's locale cannot put a comma
    /// where JSON needs a point.
    /// </summary>
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Public instance fields, base class first, each class in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        // Climbs from the type to its bases, inserting each at the front, so for C : B : A the
        // chain is A, B, C. Stopping at object and ValueType lets classes and structs share the
        // loop.
        for (Type? x = type; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Insert(0, x);
        var result = new List<FieldInfo>();
        foreach (var c in chain)
        {
            var own = c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Reflection promises no order for GetFields; within one class the metadata tokens
            // follow the declaration order, which keeps the output stable.
            Array.Sort(own, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            result.AddRange(own);
        }
        return result.ToArray();
    });

    /// <summary>The record's public instance fields as one JSON object.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var sb = new StringBuilder(128);
        WriteObject(sb, record, 0);
        return sb.ToString();
    }

    static void WriteObject(StringBuilder sb, object obj, int depth)
    {
        // Records that refer to each other in a circle would recurse until the stack overflows;
        // this turns that into an exception. The outermost record is at depth 0, a nested one at
        // 1, and a record inside a list field at 2, since the list takes a level too.
        if (depth > 32) throw new InvalidOperationException($"Record nesting too deep at {obj.GetType().Name}");
        sb.Append('{');
        bool first = true;
        foreach (var f in FieldsOf(obj.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, f.Name);
            sb.Append(':');
            WriteValue(sb, f.GetValue(obj), f.FieldType, depth);
        }
        sb.Append('}');
    }

    /// <summary>
    /// Writes one value, choosing the form from the declared type t for enumerations and
    /// collections and from the value itself for plain types. What matches nothing is written as a
    /// nested record.
    /// </summary>
    static void WriteValue(StringBuilder sb, object? v, Type t, int depth)
    {
        if (v == null) { sb.Append("null"); return; }
        // Must come before the switch: a boxed enumeration does not match "case int" and would end
        // up in WriteObject.
        if (t.IsEnum) { sb.Append(Convert.ToInt64(v, inv).ToString(inv)); return; }
        switch (v)
        {
            case bool b: sb.Append(b ? "true" : "false"); return;
            case string s: WriteString(sb, s); return;
            case double d: WriteDouble(sb, d); return;
            case float fl: WriteFloat(sb, fl); return;
            case int or long or short or byte or sbyte or ushort or uint or ulong:
                sb.Append(Convert.ToString(v, inv)); return;
            case decimal m: sb.Append(m.ToString(inv)); return;
        }
        // Goes by the declared type, and only arrays and List<T> count as collections.
        Type? elem = ElementType(t);
        if (elem != null)
        {
            sb.Append('[');
            bool first = true;
            foreach (var item in (System.Collections.IEnumerable)v)
            {
                if (!first) sb.Append(',');
                first = false;
                // The item's own type is passed, so enumerations and nested lists inside a
                // collection are recognised; elem is used only for a null item, which is written
                // as null whatever its type.
                WriteValue(sb, item, item?.GetType() ?? elem, depth + 1);
            }
            sb.Append(']');
            return;
        }
        WriteObject(sb, v, depth + 1);
    }

    /// <summary>
    /// The three special values become texts that ReadSpecial turns back into numbers, so the
    /// spellings in both places must stay the same.
    /// </summary>
    static void WriteDouble(StringBuilder sb, double d)
    {
        if (double.IsNaN(d)) { sb.Append("\"NaN\""); return; }
        if (double.IsPositiveInfinity(d)) { sb.Append("\"Infinity\""); return; }
        if (double.IsNegativeInfinity(d)) { sb.Append("\"-Infinity\""); return; }
        sb.Append(d.ToString("R", inv));
    }

    /// <summary>
    /// Kept apart from WriteDouble because widening to double would lengthen the text: 0.1f would
    /// come out as 0.10000000149011612 instead of 0.1.
    /// </summary>
    static void WriteFloat(StringBuilder sb, float f)
    {
        if (float.IsNaN(f)) { sb.Append("\"NaN\""); return; }
        if (float.IsPositiveInfinity(f)) { sb.Append("\"Infinity\""); return; }
        if (float.IsNegativeInfinity(f)) { sb.Append("\"-Infinity\""); return; }
        sb.Append(f.ToString("R", inv));
    }

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", inv));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// The element type of an array or List&lt;T&gt;, else null. Writing and reading both ask here,
    /// so a new kind of collection must be added here and built in ReadValue.
    /// </summary>
    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Writes the fields present in <paramref name="json"/> over <paramref name="record"/>; fields the
    /// text lacks keep their values and names the record lacks are ignored. Throws
    /// <see cref="FormatException"/> (naming the field) for text that is not a JSON object or a value
    /// of the wrong kind; the record is left untouched then.
    /// </summary>
    public static void FromJsonOverwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType) throw new ArgumentException("Pass a class record; a boxed struct would be overwritten as a copy");
        JsonDocument doc;
        // A null text is parsed as an empty one, which is not valid JSON, so it ends in the same
        // FormatException as any other broken text.
        try { doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow }); }
        catch (JsonException ex) { throw new FormatException($"Not valid JSON: {ex.Message}", ex); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"Expected a JSON object, got {doc.RootElement.ValueKind}");
            // Read into a copy first so a bad field leaves the record as it was.
            var values = ReadFields(doc.RootElement, record, record.GetType(), "");
            // Reached only when every field present was read, so an exception from ReadFields has
            // changed nothing.
            foreach (var (field, value) in values) field.SetValue(record, value);
        }
    }

    /// <summary>
    /// Like <see cref="FromJsonOverwrite"/>, but one bad field costs only that field: a value of
    /// the wrong kind, a whole number out of range or with a fraction (taken to the nearest value
    /// that fits), a bare NaN or Infinity token, a value nested too deep or a name given twice
    /// (the last counts) is told in <paramref name="problems"/> as "field: what", and every other
    /// field is read. Throws <see cref="FormatException"/> only when the text is no JSON object at
    /// all (cut off, not JSON); the record is left untouched then.
    /// </summary>
    public static void FromJsonOverwriteFieldByField(string json, object record, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(problems);
        // Cut by hand because JsonDocument would refuse the whole text for a single bare NaN or
        // one value nested too deep.
        var props = SplitObject(json ?? "");
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, raw) in props)
        {
            // Names are compared exactly, and each repeat is told: a name given three times adds
            // two problems. This covers names the record lacks as well.
            if (byName.ContainsKey(name)) problems.Add($"{name}: given more than once; the last one is used");
            byName[name] = raw;
        }
        var values = new List<(FieldInfo, object?)>();
        foreach (var f in FieldsOf(record.GetType()))
        {
            if (!byName.TryGetValue(f.Name, out string? raw)) continue;
            // Measured on the raw text before parsing, so neither the parser nor the recursion in
            // ReadValue meets a deeper value.
            if (Depth(raw) > MaxFieldDepth) { problems.Add($"{f.Name}: nested deeper than {MaxFieldDepth} levels; not read"); continue; }
            // Helps only when the token is the field's whole value; in [NaN] it stays bare, the
            // parse below fails and that field is skipped.
            raw = QuoteSpecial(raw);
            JsonDocument doc;
            try { doc = JsonDocument.Parse(raw); }
            catch (JsonException ex) { problems.Add($"{f.Name}: not valid JSON ({ex.Message})"); continue; }
            using (doc)
            {
                try { values.Add((f, ReadValue(doc.RootElement, f.FieldType, f.GetValue(record), f.Name))); }
                catch (FormatException ex)
                {
                    // The problem line already opens with the field's name, so the same prefix
                    // made by Bad is cut. An error deeper down, such as Field 'pos.x', does not
                    // match and keeps its full path.
                    string reason = ex.Message.Replace("Field '" + f.Name + "': ", "", StringComparison.Ordinal);
                    // Only a number given directly to a whole-number field can be rescued; a bad
                    // number inside a list or nested record costs the whole top-level field, which
                    // keeps its old value.
                    if (TryNearestWhole(doc.RootElement, f.FieldType, out object? near))
                    {
                        values.Add((f, near));
                        problems.Add($"{f.Name}: {reason}; using {Convert.ToString(near, inv)}");
                    }
                    else problems.Add($"{f.Name}: {reason}; not read, it keeps {Convert.ToString(f.GetValue(record), inv)}");
                }
            }
        }
        // Assigned after the loop, so a text that SplitObject rejects leaves the record alone and
        // the old values can still be quoted in the problems.
        foreach (var (field, value) in values) field.SetValue(record, value);
    }

    /// <summary>
    /// Counts brackets and braces inside one field's value; exactly 32 levels are still read. This
    /// stays below the 64 levels JsonDocument allows by default, so the parser's own limit is not
    /// reached first.
    /// </summary>
    const int MaxFieldDepth = 32;

    // A whole-number field given 1.5 or 2147483648: the nearest value the field can hold.
    static bool TryNearestWhole(JsonElement el, Type t, out object? value)
    {
        value = null;
        // Only these four types are rescued; for the unsigned types other than byte, sbyte and
        // nullable fields the caller reports the value as not read.
        if (el.ValueKind != JsonValueKind.Number || !(t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte))) return false;
        // A number too large for a double, such as 1e400, has no finite value to round, so the
        // field keeps what it had.
        if (!double.TryParse(el.GetRawText(), NumberStyles.Float, inv, out double d) || !double.IsFinite(d)) return false;
        // Halves go away from zero: 1.5 becomes 2, 2.5 becomes 3 and -1.5 becomes -2.
        double r = Math.Round(d, MidpointRounding.AwayFromZero);
        (double lo, double hi) = t == typeof(int) ? (int.MinValue, int.MaxValue) : t == typeof(long) ? (long.MinValue, long.MaxValue) : t == typeof(short) ? (short.MinValue, short.MaxValue) : (byte.MinValue, byte.MaxValue);
        // For an int field 2147483648 becomes 2147483647; for a byte field 300 becomes 255 and -3
        // becomes 0.
        r = Math.Clamp(r, lo, hi);
        // As a double, long.MaxValue rounds up to 2^63, which no long can hold, so that end is
        // returned directly instead of cast. The cast to object makes each branch box its own
        // type; without it the branches would share the type long, and SetValue would refuse a
        // boxed long for an int field.
        value = t == typeof(int) ? (int)r : t == typeof(long) ? (r >= long.MaxValue ? long.MaxValue : (long)r) : t == typeof(short) ? (short)r : (object)(byte)r;
        return true;
    }

    // JSON has no NaN or Infinity; a bare token of them is taken as the text the writer uses.
    static string QuoteSpecial(string raw) => raw switch
    {
        "NaN" or "Infinity" or "-Infinity" => "\"" + raw + "\"",
        _ => raw,
    };

    /// <summary>
    /// The deepest nesting of brackets and braces in a raw value: 5 gives 0 and [[1],{}] gives 2.
    /// It only counts and does not check that the kinds match; the parser does that later.
    /// </summary>
    static int Depth(string raw)
    {
        int depth = 0, max = 0;
        bool inString = false;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (inString)
            {
                // Skips the escaped character, so \" does not end the text and brackets inside
                // texts are not counted.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c is '[' or '{') max = Math.Max(max, ++depth);
            else if (c is ']' or '}') depth--;
        }
        return max;
    }

    // The top-level members of an object, in order, as name and raw value text, in one linear pass
    // that needs no nesting limit. Anything but one complete object is a FormatException.
    static List<(string name, string raw)> SplitObject(string json)
    {
        // For {"a":[1,2],"b":3} the result is ("a", "[1,2]") and ("b", "3"). Values are only cut
        // out, not checked: 1 2 or [1} passes here and fails when its own field is parsed, so it
        // costs only that field.
        var result = new List<(string, string)>();
        int i = SkipSpace(json, 0);
        if (i >= json.Length || json[i] != '{') throw new FormatException("Not valid JSON: expected an object");
        i = SkipSpace(json, i + 1);
        if (i < json.Length && json[i] == '}')
        {
            if (SkipSpace(json, i + 1) != json.Length) throw new FormatException("Not valid JSON: text after the object");
            return result;
        }
        while (true)
        {
            if (i >= json.Length || json[i] != '"') throw new FormatException("Not valid JSON: expected a field name");
            int nameEnd = StringEnd(json, i);
            string name;
            try { name = JsonSerializer.Deserialize<string>(json.AsSpan(i, nameEnd - i)) ?? ""; }
            catch (JsonException ex) { throw new FormatException($"Not valid JSON: {ex.Message}", ex); }
            i = SkipSpace(json, nameEnd);
            if (i >= json.Length || json[i] != ':') throw new FormatException("Not valid JSON: expected ':'");
            i = SkipSpace(json, i + 1);
            int start = i, depth = 0;
            // Runs to the end of the value: the first comma or closing bracket at depth 0. In
            // [1,2], the inner comma is at depth 1 and passed over, while the comma after ] ends
            // the value.
            while (i < json.Length)
            {
                char c = json[i];
                // A text is jumped over whole, so commas and brackets inside it do not count.
                if (c == '"') { i = StringEnd(json, i); continue; }
                if (c is '[' or '{') depth++;
                else if (c is ']' or '}')
                {
                    // A closing bracket with nothing open in the value belongs to the enclosing
                    // object.
                    if (depth == 0) break;
                    depth--;
                }
                else if (c == ',' && depth == 0) break;
                i++;
            }
            // A complete object always stops the scan at a comma or bracket, so reaching the end
            // means the closing brace is missing.
            if (i >= json.Length) throw new FormatException("Not valid JSON: the text is cut off");
            string raw = json.Substring(start, i - start).TrimEnd();
            if (raw.Length == 0) throw new FormatException($"Not valid JSON: no value for '{name}'");
            result.Add((name, raw));
            // The next round demands a quote, so a trailing comma as in {"a":1,} is refused.
            if (json[i] == ',') { i = SkipSpace(json, i + 1); continue; }
            // The scan also stops at a stray ], which is refused here.
            if (json[i] != '}') throw new FormatException("Not valid JSON: expected '}'");
            if (SkipSpace(json, i + 1) != json.Length) throw new FormatException("Not valid JSON: text after the object");
            return result;
        }
    }

    /// <summary>
    /// Passes over the four characters JSON counts as white space. May return the text's length, so
    /// callers check the bound before they read a character.
    /// </summary>
    static int SkipSpace(string s, int i)
    {
        while (i < s.Length && s[i] is ' ' or '\t' or '\n' or '\r') i++;
        return i;
    }

    // The index just past the closing quote of the string that starts at i.
    static int StringEnd(string s, int i)
    {
        for (i++; i < s.Length; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == '"') return i + 1;
        }
        throw new FormatException("Not valid JSON: a text is cut off");
    }

    /// <summary>Reads a whole record of type <typeparamref name="T"/> from JSON, starting from its parameterless constructor.</summary>
    public static T FromJson<T>(string json) where T : class, new()
    {
        // Fields the text lacks keep what the constructor and field initialisers gave them.
        var r = new T();
        FromJsonOverwrite(json, r);
        return r;
    }

    /// <summary>
    /// Reads the fields present in obj and returns them unassigned, so the caller decides when the
    /// target changes. The target only supplies current values for nested records, and path is the
    /// prefix for error messages.
    /// </summary>
    static List<(FieldInfo, object?)> ReadFields(JsonElement obj, object target, Type t, string path)
    {
        var result = new List<(FieldInfo, object?)>();
        foreach (var f in FieldsOf(t))
        {
            if (!obj.TryGetProperty(f.Name, out var el)) continue;
            // Builds names such as pos.x, so a message points at the exact nested field.
            string fieldPath = path.Length == 0 ? f.Name : path + "." + f.Name;
            result.Add((f, ReadValue(el, f.FieldType, f.GetValue(target), fieldPath)));
        }
        return result;
    }

    /// <summary>
    /// Converts one JSON value to type t, calling itself for list items and, through ReadFields,
    /// for nested records. existing matters only for nested records, whose missing fields keep
    /// their current values; a mismatch throws the FormatException made by Bad.
    /// </summary>
    static object? ReadValue(JsonElement el, Type t, object? existing, string path)
    {
        // A nullable field takes null or else is read as its underlying type; SetValue accepts the
        // boxed plain value for it.
        Type? nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            t = nullable;
        }
        if (t == typeof(string))
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            if (el.ValueKind != JsonValueKind.String) throw Bad(path, "a text", el);
            return el.GetString();
        }
        if (t == typeof(bool))
        {
            if (el.ValueKind == JsonValueKind.True) return true;
            if (el.ValueKind == JsonValueKind.False) return false;
            throw Bad(path, "true or false", el);
        }
        if (t == typeof(double)) return ReadDouble(el, path);
        if (t == typeof(float))
        {
            // Only the three special names are taken as text; a quoted number such as "1.5" is
            // refused.
            if (el.ValueKind == JsonValueKind.String) return (float)ReadSpecial(el, path);
            if (el.ValueKind != JsonValueKind.Number) throw Bad(path, "a number", el);
            if (!float.TryParse(el.GetRawText(), NumberStyles.Float, inv, out float f)) throw Bad(path, "a 32-bit number", el);
            return f;
        }
        if (t.IsEnum)
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt64(out long ev)) throw Bad(path, "an integer", el);
            // Gives a boxed value of the enumeration itself, not a boxed long, which SetValue
            // would refuse.
            return Enum.ToObject(t, ev);
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
        {
            if (el.ValueKind != JsonValueKind.Number) throw Bad(path, "an integer", el);
            // Decimal holds every 64-bit integer exactly, which double does not. 1.0 and 1e2 count
            // as whole numbers, while 1.5 fails here.
            if (!decimal.TryParse(el.GetRawText(), NumberStyles.Float, inv, out decimal whole) || decimal.Truncate(whole) != whole)
                throw Bad(path, "a whole number", el);
            // Converts to the exact field type; 2147483648 for an int overflows and is reported as
            // a number that does not fit Int32.
            try { return Convert.ChangeType(whole, t, inv); }
            catch (OverflowException) { throw Bad(path, $"a number that fits {t.Name}", el); }
        }
        if (t == typeof(decimal))
        {
            if (el.ValueKind != JsonValueKind.Number) throw Bad(path, "a number", el);
            return el.GetDecimal();
        }
        Type? elem = ElementType(t);
        if (elem != null)
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            if (el.ValueKind != JsonValueKind.Array) throw Bad(path, "an array", el);
            int n = el.GetArrayLength();
            var items = new object?[n];
            int i = 0;
            foreach (var item in el.EnumerateArray())
            {
                // Items get no existing value, so a collection is replaced as a whole, never
                // merged, and a record in it starts from its constructor. The index goes into the
                // path, as in items[2].
                items[i] = ReadValue(item, elem, null, $"{path}[{i}]");
                i++;
            }
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(elem, n);
                for (int k = 0; k < n; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // A nested record.
        if (el.ValueKind == JsonValueKind.Null) return t.IsValueType ? existing : null;
        if (el.ValueKind != JsonValueKind.Object) throw Bad(path, "an object", el);
        // Starting from the current value lets a partial object change only the fields it names; a
        // null one is created first.
        object nested = existing ?? Activator.CreateInstance(t) ?? throw new FormatException($"Field '{path}': cannot create {t.Name}");
        // A struct needs no copy: GetValue already returned a boxed copy of it, so filling that
        // leaves the record alone.
        if (!t.IsValueType)
        {
            // Fill a fresh copy of the nested record so a failure deeper down changes nothing.
            object copy = Activator.CreateInstance(t)!;
            // Carries over public fields only. Nested objects are shared with the old record at
            // this point, but ReadValue replaces those it changes with copies of their own.
            foreach (var f in FieldsOf(t)) f.SetValue(copy, f.GetValue(nested));
            nested = copy;
        }
        foreach (var (f, v) in ReadFields(el, nested, t, path)) f.SetValue(nested, v);
        return nested;
    }

    static double ReadDouble(JsonElement el, string path)
    {
        if (el.ValueKind == JsonValueKind.String) return ReadSpecial(el, path);
        if (el.ValueKind != JsonValueKind.Number) throw Bad(path, "a number", el);
        if (!double.TryParse(el.GetRawText(), NumberStyles.Float, inv, out double d)) throw Bad(path, "a number", el);
        return d;
    }

    /// <summary>
    /// The names must match exactly, case included; any other text is reported as not a number.
    /// </summary>
    static double ReadSpecial(JsonElement el, string path) => el.GetString() switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Bad(path, "a number", el),
    };

    /// <summary>
    /// FromJsonOverwriteFieldByField cuts the start of this message by its exact wording, so the
    /// two must change together.
    /// </summary>
    static FormatException Bad(string path, string expected, JsonElement el) =>
        new($"Field '{path}': expected {expected}, found {Describe(el)}");

    /// <summary>
    /// Shows the offending value in a message; objects and arrays are only named, so a large one
    /// does not flood the log.
    /// </summary>
    static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Truncate(el.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {el.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
        JsonValueKind.Null => "null",
        _ => el.ValueKind.ToString(),
    };

    /// <summary>
    /// Up to 40 characters stay whole; a text of 41 shows its first 40 and an ellipsis.
    /// </summary>
    static string Truncate(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "…";
}
