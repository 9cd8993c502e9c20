/*
 * Turns the parsed JSON of the design files into filled asset objects in three passes driven by
 * Load. The first pass parses the files and registers catalogue entries by id or name, the second
 * has BindObject and ReadValue fill fields through reflection and resolve references, and the
 * third runs the assets' own CheckDesign rules. That order matters: a reference can only be
 * resolved once the catalogues exist, and a cross-field rule needs filled assets. Catalogues,
 * pending checks and errors are held in one binder instance per load, while the field plans are
 * cached for the whole process. Faults in the data travel as DesignDataException and are caught
 * near the field, entry or file they concern, whereas faults in the asset classes raise
 * InvalidOperationException, which passes one and two let through.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Reads design data files into asset objects through the assets' own fields, and checks them
/// against the rules the fields declare. Every problem of the folder is collected in one run (a
/// broken file, entry or field is skipped and the rest read on), and the load then fails with one
/// <see cref="DesignDataException"/> that lists them all. Runs once at start, so reflection is
/// fine here.
/// </summary>
internal sealed class DesignBinder
{
    static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
    /// <summary>
    /// Numbers in messages and paths are formatted with this culture, so 0.5 reads the same on a
    /// machine whose own decimal sign is a comma.
    /// </summary>
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Where a value sits: used for every message.</summary>
    readonly record struct Place(string file, string entry, string path)
    {
        /// <summary>
        /// Places are immutable, so a step down returns a new one and the caller's stays valid for
        /// its next field. Field("stages"), Index(2), Field("cost") builds "stages[2].cost"; the
        /// first name gets no dot because the path is still empty.
        /// </summary>
        public Place Field(string name) => this with { path = path.Length == 0 ? name : path + "." + name };
        public Place Index(int i) => this with { path = path + "[" + i.ToString(inv) + "]" };
        /// <summary>
        /// An empty path means the entry as a whole and is passed on as null.
        /// </summary>
        public DesignDataException Error(string problem) =>
            new(file, entry, path.Length == 0 ? null : path, problem);
    }

    /// <summary>
    /// What reflection found out about one field, built once by PlansOf. A rule left null was not
    /// declared on the field and is not checked.
    /// </summary>
    sealed class FieldPlan
    {
        public required FieldInfo info;
        public required bool optional;
        public required bool computed;
        public DataMinLengthAttribute? minLength;
        public DataMinAttribute? min;
        public DataAboveAttribute? above;
        public DataMaxAttribute? max;
    }

    /// <summary>
    /// The entries of one catalogue file. The lists items, entryNames and elements run in parallel:
    /// index i is the same entry in all three, in file order. Only one of the two dictionaries is
    /// filled, depending on ById.
    /// </summary>
    internal sealed class Catalog
    {
        public required DesignFile file;
        public readonly List<object> items = new();
        public readonly List<string> entryNames = new();
        /// <summary>
        /// These elements are views into their JsonDocument, so they can be read only until Load
        /// disposes the documents.
        /// </summary>
        public readonly List<JsonElement> elements = new();
        public readonly Dictionary<int, object> byId = new();
        public readonly Dictionary<string, object> byName = new(StringComparer.Ordinal);
        public bool ById => file.keyedById;
        /// <summary>The file could not be read as a whole; references into it are not reported again.</summary>
        public bool broken;
    }

    /// <summary>
    /// Shared by all loads, since a plan depends on the type alone and not on the data. PlansOf
    /// reads and writes it under a lock.
    /// </summary>
    static readonly Dictionary<Type, FieldPlan[]> planCache = new();

    readonly DesignData data;
    /// <summary>
    /// Keyed by asset type. Being in here also decides how a field of that type is written in the
    /// data: as a key into the catalogue, not as a nested object.
    /// </summary>
    readonly Dictionary<Type, Catalog> catalogs = new();
    /// <summary>
    /// BindObject adds an object after its fields are read, so a nested object stands before the
    /// one that contains it and has its rules run first.
    /// </summary>
    readonly List<(IDesignChecked asset, Place place)> toCheck = new();
    readonly List<DesignDataException> errors = new();

    void Record(DesignDataException e) => errors.Add(e);

    DesignBinder(DesignData data) { this.data = data; }

    /// <summary>Reads every file; readText gives a file's text, or null when the file does not exist.</summary>
    internal static void Load(DesignData data, IReadOnlyList<DesignFile> files, Func<string, string?> readText, string missingWhere)
    {
        var binder = new DesignBinder(data);
        var docs = new List<JsonDocument>();
        try
        {
            // Single assets are created in pass 1 but filled later, because their fields may refer
            // to catalogues that have not been read yet.
            var singles = new List<(DesignFile file, object asset, JsonElement root)>();
            // Pass 1: parse every file and create every catalogue entry with its key, so that
            // references can point anywhere, in any order.
            foreach (var file in files)
            {
                // The try sits inside the loop so that a missing or malformed file costs only
                // itself and the files after it are still read.
                try
                {
                    string? text = readText(file.fileName)
                        ?? throw new DesignDataException(file.fileName, null, null, "the file is missing (looked in " + missingWhere + ")");
                    JsonDocument doc = Parse(file.fileName, text);
                    docs.Add(doc);
                    if (file.isCatalog) binder.ReadKeys(file, doc.RootElement);
                    else
                    {
                        if (doc.RootElement.ValueKind != JsonValueKind.Object)
                            throw new DesignDataException(file.fileName, null, null, "must hold one JSON object, found " + Describe(doc.RootElement));
                        singles.Add((file, Create(file.type), doc.RootElement));
                    }
                }
                catch (DesignDataException e)
                {
                    binder.Record(e);
                    // Pass 2 looks up a catalogue for every catalogue file, and ReadReference
                    // needs to know that this one is unusable, so an empty one marked broken takes
                    // its place. The ContainsKey test is needed because Add throws on a type that
                    // is already registered.
                    if (file.isCatalog && !binder.catalogs.ContainsKey(file.type)) binder.catalogs.Add(file.type, new Catalog { file = file, broken = true });
                }
            }

            // Pass 2: fill every field.
            foreach (var (file, asset, root) in singles)
            {
                // A single asset has no key of its own, so messages name it by its type.
                binder.BindObject(asset, root, new Place(file.fileName, file.type.Name, ""), null);
                data.AddSingle(file.type, asset);
            }
            foreach (var file in files)
            {
                if (!file.isCatalog) continue;
                Catalog c = binder.catalogs[file.type];
                // In a catalogue keyed by name, "name" is accepted even if the asset class has no
                // such field. In one keyed by id nothing is reserved, so the class must have a
                // field called id or BindObject reports the property as unknown.
                for (int i = 0; i < c.items.Count; i++)
                    binder.BindObject(c.items[i], c.elements[i], new Place(file.fileName, c.entryNames[i], ""), c.ById ? null : "name");
                data.AddCatalog(c);
            }

            // Pass 3: the assets' own rules, once everything is in place. An asset whose fields
            // could not all be read is not checked: its rules would only repeat the problem.
            foreach (var (asset, place) in binder.toCheck)
            {
                // The check receives the binder's own error list, so what is added there counts in
                // the test after the loop.
                var check = new DesignCheck(data, place.file, place.entry, place.path, binder.errors);
                try { asset.CheckDesign(check); }
                catch (DesignDataException e) { binder.Record(e); }
                catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException or ArgumentException)
                {
                    // After an error elsewhere a rule may trip over what is missing; that is the
                    // earlier error's doing. On its own it is this entry's problem.
                    if (binder.errors.Count == 0) binder.Record(new DesignDataException(place.file, place.entry, null, "cannot be checked: " + ex.Message));
                }
            }
            // Thrown only after all passes, so that the list is complete. By then data already
            // holds the assets, faulty ones included, so a caller that catches this must not go on
            // using it.
            if (binder.errors.Count > 0) throw new DesignDataException(binder.errors);
        }
        finally
        {
            // Waits until the end because the root and entry elements kept from pass 1 are still
            // read in pass 2; disposing a document earlier would make those reads throw.
            foreach (var d in docs) d.Dispose();
        }
    }

    static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line
                ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}"
                : "";
            throw new DesignDataException(file, null, null, "is not valid JSON" + where);
        }
    }

    void ReadKeys(DesignFile file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Array)
            throw new DesignDataException(file.fileName, null, null, "must hold a JSON array of entries, found " + Describe(root));
        var c = new Catalog { file = file };
        // Registered before the entries are read: a bad entry is then left out of a usable
        // catalogue, and references to its good entries still resolve. Only a root that is not an
        // array makes the whole file broken.
        catalogs.Add(file.type, c);
        int index = 0;
        foreach (JsonElement e in root.EnumerateArray())
        {
            // Raised before use, so the first entry is reported as "entry #1".
            index++;
            try { ReadKey(c, file, e, index); }
            catch (DesignDataException error) { Record(error); }
        }
    }

    // One entry of a catalogue: created and keyed, or skipped with its error.
    void ReadKey(Catalog c, DesignFile file, JsonElement e, int index)
    {
        // Until its key is known an entry can only be named by its position. Later messages use
        // the id or name instead.
        string anonymous = "entry #" + index.ToString(inv);
        var place = new Place(file.fileName, anonymous, "");
        if (e.ValueKind != JsonValueKind.Object)
            throw place.Error("must be a JSON object, found " + Describe(e));
        object asset = Create(file.type);
        string entryName;
        if (c.ById)
        {
            var idPlace = place.Field("id");
            // The key is read here, ahead of the other fields, and again by BindObject if the
            // class has a field for it.
            if (!TryGetSingleProperty(e, "id", place, out JsonElement idValue)) throw idPlace.Error("is missing");
            if (idValue.ValueKind != JsonValueKind.Number || !idValue.TryGetInt32(out int id))
                throw idPlace.Error("expected a whole number, found " + Describe(idValue));
            if (id < 1) throw idPlace.Error($"is {id}, but ids start at 1");
            entryName = "entry id " + id.ToString(inv);
            // The first entry with an id keeps it. The later one is reported and dropped, so its
            // other fields are not looked at.
            if (c.byId.ContainsKey(id)) throw new DesignDataException(file.fileName, entryName, "id", "is used by an earlier entry");
            c.byId.Add(id, asset);
        }
        else
        {
            var namePlace = place.Field("name");
            if (!TryGetSingleProperty(e, "name", place, out JsonElement nameValue)) throw namePlace.Error("is missing (every entry of this file is named)");
            if (nameValue.ValueKind != JsonValueKind.String)
                throw namePlace.Error("expected a text, found " + Describe(nameValue));
            string name = nameValue.GetString()!;
            if (name.Length == 0) throw namePlace.Error("must not be empty");
            entryName = "entry '" + name + "'";
            // Names are compared ordinally, so "Oak" and "oak" are two different entries.
            if (c.byName.ContainsKey(name)) throw new DesignDataException(file.fileName, entryName, "name", "is used by an earlier entry");
            c.byName.Add(name, asset);
        }
        // Reached only with an accepted key, and the three lists grow together. An exit between
        // these lines would shift the indexes that pass 2 relies on.
        c.items.Add(asset);
        c.entryNames.Add(entryName);
        c.elements.Add(e);
    }

    /// <summary>
    /// Walks the whole object instead of calling TryGetProperty, which would quietly take the last
    /// of two equal names. The search goes on after a hit in order to find such a duplicate.
    /// </summary>
    static bool TryGetSingleProperty(JsonElement obj, string name, Place place, out JsonElement value)
    {
        bool found = false;
        value = default;
        foreach (var p in obj.EnumerateObject())
        {
            if (!p.NameEquals(name)) continue;
            if (found) throw place.Field(name).Error("is given twice");
            found = true;
            value = p.Value;
        }
        return found;
    }

    /// <summary>
    /// Accepts a non-public constructor too. A class without a parameterless one is a mistake in
    /// the program, not in the data, so it stops the load instead of joining the collected errors.
    /// </summary>
    static object Create(Type t)
    {
        try
        {
            return Activator.CreateInstance(t, nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create design asset {t.Name}");
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"Design asset {t.Name} needs a parameterless constructor");
        }
    }

    /// <summary>Fills target's fields from obj. reservedKey is a property of the entry that is not a field (the entry's name).</summary>
    void BindObject(object target, JsonElement obj, Place place, string? reservedKey)
    {
        Type type = target.GetType();
        FieldPlan[] plans = PlansOf(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Comparing with this count at the end shows whether this object, or one nested in it,
        // raised an error. Nested errors are recorded and not thrown, so no exception would tell.
        int errorsBefore = errors.Count;
        // A field that could not be read is not judged by its rules as well: they would see its default.
        var unread = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            Place fieldPlace = place.Field(p.Name);
            try
            {
                // On a repeated name the first value stays in the field, but the name joins unread
                // and the field's rules are skipped.
                if (!seen.Add(p.Name)) throw fieldPlace.Error("is given twice");
                FieldPlan? plan = Find(plans, p.Name);
                // The reserved key is passed over only when no field has that name; a class that
                // declares a name field gets it filled like the others.
                if (reservedKey != null && p.Name == reservedKey && plan == null) continue;
                if (plan == null)
                {
                    string? near = Nearest(plans, p.Name);
                    throw fieldPlace.Error($"is not a field of {type.Name}" + (near == null ? "" : $" (did you mean '{near}'?)"));
                }
                if (plan.computed) throw fieldPlace.Error("is worked out when the data is loaded; leave it out");
                plan.info.SetValue(target, ReadValue(plan.info.FieldType, p.Value, fieldPlace));
            }
            catch (DesignDataException e)
            {
                Record(e);
                unread.Add(p.Name);
            }
        }
        // Runs after the properties are read, when seen is complete. A name that was given but
        // unreadable is in seen, so it is not reported as missing as well.
        foreach (FieldPlan plan in plans)
            if (!plan.computed && !plan.optional && !seen.Contains(plan.info.Name))
                Record(place.Field(plan.info.Name).Error("is missing"));
        // A separate loop, because a rule may depend on another field's value and fields can come
        // in any order in the file. Optional fields that were left out are checked too, so their
        // defaults must satisfy their own rules.
        foreach (FieldPlan plan in plans)
        {
            if (unread.Contains(plan.info.Name)) continue;
            try { CheckRules(target, plan, plans, place.Field(plan.info.Name)); }
            catch (DesignDataException e) { Record(e); }
        }
        // Queued only if nothing went wrong in this object or below it, since CheckDesign may rely
        // on fields that were never set.
        if (target is IDesignChecked checkedAsset && errors.Count == errorsBefore) toCheck.Add((checkedAsset, place));
    }

    static FieldPlan? Find(FieldPlan[] plans, string name)
    {
        foreach (var p in plans) if (p.info.Name == name) return p;
        return null;
    }

    /// <summary>
    /// Picks the reader by the declared type of the field and calls itself for array elements. The
    /// order of the tests matters: strings and arrays are classes too, so they must be handled
    /// before the IsClass branch. A value that does not fit throws, and BindObject records it
    /// against the field.
    /// </summary>
    object ReadValue(Type t, JsonElement e, Place place)
    {
        if (e.ValueKind == JsonValueKind.Null) throw place.Error("must not be null");
        if (t == typeof(int))
        {
            // TryGetInt32 also refuses a number outside the int range or written with a fraction,
            // so 3.0 is not taken for 3.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
            throw place.Error("expected a whole number, found " + Describe(e));
        }
        if (t == typeof(float))
        {
            double d = ReadNumber(e, place);
            // Tested as a double, before the cast: 1e39 is a valid double but would turn into
            // infinity as a float.
            if (Math.Abs(d) > float.MaxValue) throw place.Error($"is {d.ToString(inv)}, too large");
            return (float)d;
        }
        if (t == typeof(double)) return ReadNumber(e, place);
        if (t == typeof(bool))
        {
            if (e.ValueKind == JsonValueKind.True) return true;
            if (e.ValueKind == JsonValueKind.False) return false;
            throw place.Error("expected true or false, found " + Describe(e));
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
            throw place.Error("expected a text, found " + Describe(e));
        }
        if (t.IsEnum) return ReadEnum(t, e, place);
        if (t == typeof(Vec2))
        {
            float[] v = ReadFloats(e, place, 2, 2, "[x, y]");
            return new Vec2(v[0], v[1]);
        }
        if (t == typeof(Vec3))
        {
            float[] v = ReadFloats(e, place, 2, 3, "[x, y] or [x, y, z]");
            // Two numbers are enough; z is then 0.
            return new Vec3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        if (t == typeof(ColorRgba)) return ReadColor(e, place);
        if (t.IsArray)
        {
            Type elem = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw place.Error("expected an array, found " + Describe(e));
            var arr = Array.CreateInstance(elem, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // The first bad element throws and the whole array is given up, so later elements
                // are not reported in that run. Elements that are nested objects differ:
                // BindObject records their field errors itself and the loop carries on.
                arr.SetValue(ReadValue(elem, item, place.Index(i)), i);
                i++;
            }
            return arr;
        }
        if (t.IsClass)
        {
            // Works only because pass 1 registered the catalogues, broken ones included; otherwise
            // a reference would be taken for a malformed nested object.
            if (catalogs.TryGetValue(t, out Catalog? c)) return ReadReference(c, e, place)!;
            if (e.ValueKind != JsonValueKind.Object) throw place.Error($"expected a {t.Name} object, found " + Describe(e));
            object nested = Create(t);
            // Returns normally even when fields inside were wrong. The enclosing object notices
            // through the error count.
            BindObject(nested, e, place, null);
            return nested;
        }
        throw new InvalidOperationException($"Design data cannot read fields of type {t.Name} ({place.file}, {place.path})");
    }

    /// <summary>
    /// Returns the shared asset object itself, which may not be filled yet at this point of pass 2.
    /// That is enough for storing a reference, but its fields must not be read here.
    /// </summary>
    static object? ReadReference(Catalog c, JsonElement e, Place place)
    {
        string what = c.file.type.Name;
        // The file itself is broken and already reported: its entries cannot be looked up.
        if (c.broken) return null;
        if (c.ById)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int id))
                throw place.Error($"expected an id from {c.file.fileName} (a whole number), found " + Describe(e));
            if (c.byId.TryGetValue(id, out object? asset)) return asset;
            throw place.Error($"names {what} id {id.ToString(inv)}, which {c.file.fileName} does not hold");
        }
        if (e.ValueKind != JsonValueKind.String)
            throw place.Error($"expected a name from {c.file.fileName} (a text), found " + Describe(e));
        string name = e.GetString()!;
        if (c.byName.TryGetValue(name, out object? named)) return named;
        throw place.Error($"names {what} '{name}', which {c.file.fileName} does not hold");
    }

    static double ReadNumber(JsonElement e, Place place)
    {
        // The finite test matters for a literal such as 1e999, which parses as infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        throw place.Error("expected a number, found " + Describe(e));
    }

    static object ReadEnum(Type t, JsonElement e, Place place)
    {
        // Listing the names in the message shows the reader of the error what can be written
        // there.
        string names = string.Join(", ", Enum.GetNames(t));
        if (e.ValueKind != JsonValueKind.String)
            throw place.Error($"expected one of {names}, found " + Describe(e));
        string s = e.GetString()!;
        // Names only, matched exactly: a number or a misspelt name is a mistake, not a value.
        foreach (string n in Enum.GetNames(t))
            if (n == s) return Enum.Parse(t, n);
        throw place.Error($"is \"{s}\", expected one of {names}");
    }

    /// <summary>
    /// Reads an array whose length lies between the two counts, both included; shape is only the
    /// wording for the message. The returned length tells the caller whether the optional last
    /// number was given.
    /// </summary>
    static float[] ReadFloats(JsonElement e, Place place, int minCount, int maxCount, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minCount || e.GetArrayLength() > maxCount)
            throw place.Error($"expected {shape}, found " + Describe(e));
        var v = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            double d = ReadNumber(item, place.Index(i));
            if (Math.Abs(d) > float.MaxValue) throw place.Index(i).Error($"is {d.ToString(inv)}, too large");
            v[i++] = (float)d;
        }
        return v;
    }

    static ColorRgba ReadColor(JsonElement e, Place place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (s.StartsWith('#'))
            {
                // A malformed hex text makes FromHex throw FormatException. It is swallowed so
                // that the error below, which knows the place and lists the accepted forms, is
                // reported instead.
                try { return ColorRgba.FromHex(s); }
                catch (FormatException) { }
            }
            throw place.Error($"is \"{s}\", expected \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
        }
        float[] v = ReadFloats(e, place, 3, 4, "\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
        for (int i = 0; i < v.Length; i++)
            if (v[i] < 0f || v[i] > 1f) throw place.Index(i).Error($"is {v[i].ToString(inv)}, expected 0..1");
        // With three numbers the colour is fully opaque, alpha 1.
        return new ColorRgba(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Looks at the value now in the field, whether it came from the file or is the default. It
    /// throws at the first broken rule, so a field gives at most one rule error per run.
    /// </summary>
    static void CheckRules(object target, FieldPlan plan, FieldPlan[] plans, Place place)
    {
        object? value = plan.info.GetValue(target);
        if (plan.minLength is { } ml)
        {
            int need = ml.length;
            string because = "";
            if (ml.lengthField != null)
            {
                FieldPlan other = Find(plans, ml.lengthField) ?? throw new InvalidOperationException(
                    $"{target.GetType().Name}.{plan.info.Name} names an unknown length field {ml.lengthField}");
                // The required length comes from another field of the same object, which must be
                // declared as int for the unboxing to work. If that field holds 4, an array of 3
                // is reported as having 3 entries but needing at least 4.
                need = (int)other.info.GetValue(target)!;
                because = $" ({ml.lengthField} is {need.ToString(inv)})";
            }
            // A null value matches neither case, so the length rule does not apply to it.
            switch (value)
            {
                case string s when s.Length < need:
                    throw place.Error(need == 1 ? "must not be empty" : $"has {s.Length} characters but needs at least {need}");
                case Array a when a.Length < need:
                    throw place.Error($"has {a.Length} {(a.Length == 1 ? "entry" : "entries")} but needs at least {need}{because}");
            }
        }
        // Also keeps fields without range rules, such as texts, away from CheckRange, which throws
        // on anything but a number.
        if (plan.min == null && plan.above == null && plan.max == null) return;
        if (value is Array arr)
        {
            // The elements are tested singly so that the message can name the index. An empty
            // array passes; demanding entries is the length rule's job.
            for (int i = 0; i < arr.Length; i++) CheckRange(plan, arr.GetValue(i), place.Index(i));
        }
        else CheckRange(plan, value, place);
    }

    static void CheckRange(FieldPlan plan, object? value, Place place)
    {
        double d = value switch
        {
            int i => i,
            float f => f,
            double x => x,
            _ => throw new InvalidOperationException($"A range rule on a non-number field ({place.path})"),
        };
        string shown = d.ToString(inv);
        if (plan.min != null && d < plan.min.min) throw place.Error($"is {shown} but must be at least {plan.min.min.ToString(inv)}");
        // The bound itself is refused here, while the minimum and maximum accept theirs: 0 passes
        // a minimum of 0 but fails above 0. Written as a negation, the test refuses NaN as well.
        if (plan.above != null && !(d > plan.above.bound)) throw place.Error($"is {shown} but must be above {plan.above.bound.ToString(inv)}");
        if (plan.max != null && d > plan.max.max) throw place.Error($"is {shown} but must be at most {plan.max.max.ToString(inv)}");
    }

    /// <summary>The data fields of a type, base class first, each class in declaration order.</summary>
    static FieldPlan[] PlansOf(Type type)
    {
        lock (planCache)
        {
            if (planCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // Inserting at the front turns the walk from derived to base into an order from base
            // to derived.
            for (Type? x = type; x != null && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
            var plans = new List<FieldPlan>();
            foreach (Type c in chain)
            {
                // Looked up per class and without inheritance, so the mark covers the fields that
                // class declares, not those of its base or derived classes.
                bool classOptional = c.IsDefined(typeof(DataOptionalAttribute), inherit: false);
                // Taking declared fields class by class also finds the private fields of base
                // classes, which a single query on the derived type would leave out.
                FieldInfo[] own = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // GetFields promises no order; sorting by metadata token gives the order of
                // declaration.
                Array.Sort(own, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (FieldInfo f in own)
                {
                    // Skips fields that are not data. The backing field of an auto-property has a
                    // name with '<' in it, which cannot be written in C# source.
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<')) continue;
                    plans.Add(new FieldPlan
                    {
                        info = f,
                        optional = classOptional || f.IsDefined(typeof(DataOptionalAttribute)),
                        computed = f.IsDefined(typeof(DataComputedAttribute)),
                        minLength = f.GetCustomAttribute<DataMinLengthAttribute>(),
                        min = f.GetCustomAttribute<DataMinAttribute>(),
                        above = f.GetCustomAttribute<DataAboveAttribute>(),
                        max = f.GetCustomAttribute<DataMaxAttribute>(),
                    });
                }
            }
            var result = plans.ToArray();
            planCache[type] = result;
            return result;
        }
    }

    /// <summary>The field name closest to a misspelt one, when it is close enough to be a likely typo.</summary>
    static string? Nearest(FieldPlan[] plans, string name)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var p in plans)
        {
            // A computed field must not appear in the file, so suggesting it would lead to the
            // next error.
            if (p.computed) continue;
            // Compared in lower case, so a name wrong only in its capitals has distance 0 and is
            // suggested first. On a tie the earlier field wins.
            int d = EditDistance(name.ToLowerInvariant(), p.info.Name.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = p.info.Name; }
        }
        // The allowed distance grows with the suggested name: 2 for a name of 6 letters, 4 for one
        // of 12. Anything further off gives no suggestion.
        return best != null && bestDistance <= Math.Max(2, best.Length / 3) ? best : null;
    }

    /// <summary>
    /// Levenshtein distance: the fewest insertions, deletions and replacements that turn a into b,
    /// so "sped" to "speed" is 1. Two rows are enough, because a cell depends only on the row above
    /// and the cell to its left.
    /// </summary>
    static int EditDistance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // Row zero: building the first j characters of b from nothing takes j insertions.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The rows are swapped after each round, so the finished one is prev. With an empty a the
        // loop does not run, and this is the length of b.
        return prev[b.Length];
    }

    /// <summary>
    /// The "found ..." half of the messages. A number is shown by its raw text, exactly as it was
    /// typed in the file, so it can be searched for there.
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array of " + e.GetArrayLength().ToString(inv) + " values",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
