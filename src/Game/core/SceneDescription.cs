/*
 * Turns JSON scene text into live game objects in two passes. Parse validates the whole document
 * and returns a Parsed, and Build walks the same document again to create objects, add components
 * and set members. Both passes use the same helpers (Copies, Member, Convert, Vector, Colour);
 * Parse drops most of their results and wants only their exceptions, so Build can read values with
 * few checks of its own. A change to what one pass accepts therefore has to be matched in the
 * other. References between objects are collected during each pass and handled after its object
 * loop, which lets an object refer to one further down the list.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The scene data format the levels and the scenes of resources/scenes are written in, read strictly
/// for those and for scenes that arrive from outside (bundles): JSON with "scene" (its name), optional
/// "ambient" and "fog" (or "fog": false), and a flat list of "objects" in build order. An object has
/// "name", "pos", "rot" (Euler degrees), "parent" (an earlier object's name), then one of "box" (size,
/// with "shape" box/sphere/cylinder/capsule/plane, "color", "collider" solid/none/trigger,
/// "visible"), "template" (a resource path) or "trigger" (a trigger box size); and "tag", "layer",
/// "navIgnore", "obstacle", "active", "repeat" (a row of copies), "components". A component is
/// {"type": class name, field or property: value}; a value "@Name" is the scene object of that name
/// (or its component of the member's type), a list of them ["@A", "@B"] fills a List member, and so
/// does a list of plain values. Data only: classes are the
/// game's and the engine's component types, members are plain values or object references; anything
/// else is refused with a message that gives the line of the object at fault (and the file, when one
/// is named). The game's own levels are read with a list for what is missing: a component class or
/// template the game does not have yet is noted there and left out, so its place stays in the data
/// until it exists.
/// </summary>
public static class SceneDescription
{
    /// <summary>A checked description: its scene name and the document.</summary>
    public sealed class Parsed
    {
        /// <summary>
        /// The constructor is internal, so another assembly can only get a Parsed from Parse. Build
        /// relies on that, because it indexes and unwraps values without testing them again.
        /// </summary>
        internal Parsed(string name, JsonElement root, bool partial) { Name = name; Root = root; Partial = partial; }
        public string Name { get; }
        internal JsonElement Root { get; }
        /// <summary>
        /// True when Parse was given a list for missing things. Build then skips component classes
        /// it can't find; otherwise it lets ComponentType throw.
        /// </summary>
        internal bool Partial { get; }
    }

    /// <summary>
    /// Reads and checks a description; the exception's message says what is wrong. With
    /// <paramref name="missing"/>, component classes and templates the game lacks are listed there
    /// and left out instead.
    /// </summary>
    public static Parsed Parse(ReadOnlySpan<byte> json, List<string>? missing = null, string? file = null)
    {
        try { return ParseChecked(json, missing); }
        catch (InvalidDataException e) when (file != null) { throw new InvalidDataException(file + ", " + e.Message, e); }
    }

    private static Parsed ParseChecked(ReadOnlySpan<byte> json, List<string>? missing)
    {
        JsonElement root;
        try
        {
            // ObjectLines reads the same bytes with the same options. Keep the two sets equal, or
            // one reader could refuse text that the other accepts. Nesting deeper than 16 levels
            // is reported as invalid JSON.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            using var doc = JsonDocument.ParseValue(ref reader);
            // The document is disposed at the end of the try block, and its elements die with it.
            // The clone owns its own memory, so it can live on in the Parsed until Build runs.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the scene is not valid JSON: " + e.Message);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the scene is not a JSON object");
        string name = Str(root, "scene") ?? throw new InvalidDataException("the scene has no \"scene\" name");
        if (!SceneBundleLoader.IsSafeName(name)) throw new InvalidDataException($"scene name '{name}' has characters other than letters, digits, '_' and '-'");
        // The returned colour is dropped: the call is made for the exception it throws on a bad
        // value. The fog checks below work the same way.
        if (root.TryGetProperty("ambient", out var amb)) Colour(amb, "ambient");
        if (root.TryGetProperty("fog", out var fog) && fog.ValueKind != JsonValueKind.False)
        {
            if (fog.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"fog\" is not an object or false");
            if (fog.TryGetProperty("color", out var fc)) Colour(fc, "fog");
            foreach (var k in new[] { "start", "end" })
                if (fog.TryGetProperty(k, out var n)) Number(n, "fog " + k);
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the scene has no \"objects\" list");
        // Names are compared ordinally, so "Door" and "door" are two different objects. Build's
        // dictionary uses the same comparer.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var refs = new List<(string Where, string Target, Type Type)>();
        // Runs parallel to refs: refLines[i] is the line of the entry that made refs[i]. After
        // each entry it is topped up to the length of refs, so an entry that adds three references
        // adds its line three times.
        var refLines = new List<int>();
        var types = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var lines = ObjectLines(json);
        int index = 0;
        foreach (var o in objects.EnumerateArray())
        {
            int line = index < lines.Count ? lines[index] : 0;
            try { CheckObject(o, names, refs, types, missing); }
            catch (InvalidDataException e) { throw new InvalidDataException($"line {line}: {e.Message}"); }
            while (refLines.Count < refs.Count) refLines.Add(line);
            index++;
        }
        // Checked only now because a reference may name an object later in the list, and its
        // components aren't known until every entry has been read. A base class is enough: a
        // member of type Component accepts a target that has a MeshRenderer. Only components known
        // from the entry itself count, so one that comes solely from inside a template is refused
        // here.
        for (int i = 0; i < refs.Count; i++)
        {
            var (where, target, type) = refs[i];
            if (!names.Contains(target)) throw new InvalidDataException($"line {refLines[i]}: {where}: no object '{target}' in the scene");
            // every object has its transform
            if (type != typeof(Transform) && typeof(Component).IsAssignableFrom(type) && !(types.TryGetValue(target, out var has) && has.Any(type.IsAssignableFrom)))
                throw new InvalidDataException($"line {refLines[i]}: {where}: '{target}' has no {type.Name}");
        }
        return new Parsed(name, root, missing != null);
    }

    /// <summary>The line each entry of the "objects" list starts on, so a message can point at it.</summary>
    private static List<int> ObjectLines(ReadOnlySpan<byte> json)
    {
        var lines = new List<int>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        int line = 1;
        // Byte offset up to which newlines have been counted. Each entry continues from the one
        // before it, so the text is scanned once in all and not again from the top for every
        // entry.
        long counted = 0;
        bool inObjects = false;
        while (reader.Read())
        {
            // Depth 1 holds the keys of the root object and depth 2 the direct entries of a root
            // list. Each root key sets the flag anew, so the contents of "fog" or another list are
            // not taken for scene objects.
            if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName)
                inObjects = reader.ValueTextEquals("objects");
            else if (inObjects && reader.CurrentDepth == 2 && reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray
                     or JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null)
            {
                long at = reader.TokenStartIndex;
                for (long i = counted; i < at; i++) if (json[(int)i] == (byte)'\n') line++;
                counted = at;
                lines.Add(line);
                // Jumps over the entry's own contents. Newlines inside it are not lost, since
                // counted stays at the entry's start and the next entry's scan covers them.
                // Entries that aren't objects get a line too, which keeps this list in step with
                // the index in ParseChecked.
                reader.Skip();
            }
        }
        return lines;
    }

    /// <summary>
    /// Checks one entry and adds to the shared collections: its names to names, its component types
    /// to types and its references to refs. It runs in list order, and that order is what makes "an
    /// object before it" testable for parents.
    /// </summary>
    private static void CheckObject(JsonElement o, HashSet<string> names, List<(string, string, Type)> refs, Dictionary<string, List<Type>> types, List<string>? missing)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an object of the scene is not a JSON object");
        string name = Str(o, "name") ?? throw new InvalidDataException($"an object after '{names.LastOrDefault()}' has no name");
        if (name.Length == 0) throw new InvalidDataException("an object of the scene has an empty name");
        // Every copy's name must be free, not just the entry's own. An entry "Post" repeated three
        // times collides with a separate object called "Post1".
        var copies = Copies(o, name);
        foreach (var (copy, _) in copies)
            if (!names.Add(copy)) throw new InvalidDataException($"two objects are named '{copy}'");
        foreach (var key in new[] { "pos", "rot", "box", "trigger" })
            if (o.TryGetProperty(key, out var v)) Vector(v, name + " " + key);
        if (o.TryGetProperty("color", out var c)) Colour(c, name);
        // The entry's own name is already in names by now, so without the last comparison an
        // object could name itself as its parent.
        if (o.TryGetProperty("parent", out var p) && (p.ValueKind != JsonValueKind.String || !names.Contains(p.GetString()!) || p.GetString() == name))
            throw new InvalidDataException($"{name}: its parent must be an object before it");
        if (o.TryGetProperty("shape", out var sh) && (!o.TryGetProperty("box", out _) || Shape(sh) == null))
            throw new InvalidDataException($"{name}: a shape is \"box\", \"sphere\", \"cylinder\", \"capsule\" or \"plane\", with the size in \"box\"");
        string? collider = o.TryGetProperty("collider", out var cl) ? cl.GetString() : null;
        if (collider is not (null or "solid" or "none" or "trigger")) throw new InvalidDataException($"{name}: collider must be \"solid\", \"none\" or \"trigger\"");
        if (o.TryGetProperty("template", out var t))
        {
            string path = t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (!Resources.Exists(path))
            {
                if (missing == null) throw new InvalidDataException($"{name}: the game has no template '{path}'");
                if (!missing.Contains(path)) missing.Add(path);
            }
        }
        if (o.TryGetProperty("layer", out var layer) && (layer.ValueKind != JsonValueKind.String || Layers.NameToLayer(layer.GetString()!) < 0))
            throw new InvalidDataException($"{name}: unknown layer");
        foreach (var key in new[] { "visible", "navIgnore", "obstacle", "active" })
            if (o.TryGetProperty(key, out var b) && b.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new InvalidDataException($"{name}: \"{key}\" is not true or false");
        // All copies of the entry share this one list. It is registered before it is filled, and
        // since types holds the same instance, whatever is added below counts for each copy.
        var own = new List<Type>();
        foreach (var (copy, _) in copies) types[copy] = own;
        // what a box or a trigger box brings with it can be referred to as well
        if (o.TryGetProperty("box", out _))
        {
            own.Add(typeof(MeshRenderer));
            if (collider != "none") own.Add(typeof(BoxCollider));
        }
        else if (o.TryGetProperty("trigger", out _) && !o.TryGetProperty("template", out _)) own.Add(typeof(BoxCollider));
        if (!o.TryGetProperty("components", out var comps)) return;
        if (comps.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{name}: \"components\" is not a list");
        foreach (var comp in comps.EnumerateArray())
        {
            if (comp.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{name}: a component is not a JSON object");
            // Only a named but unknown class is noted and left out, and then neither its members
            // nor its references are checked. A component with no type, or an empty one, falls
            // through to ComponentType and is refused even when a list is given.
            if (missing != null && FindComponentType(Str(comp, "type")) == null && !string.IsNullOrEmpty(Str(comp, "type")))
            {
                if (!missing.Contains(Str(comp, "type")!)) missing.Add(Str(comp, "type")!);
                continue;
            }
            var type = ComponentType(Str(comp, "type"), name);
            own.Add(type);
            foreach (var f in comp.EnumerateObject())
            {
                if (f.Name == "type") continue;
                var member = Member(type, f.Name, name);
                string where = name + "." + type.Name + "." + f.Name;
                var memberType = MemberType(member);
                // Member has already limited the type to four kinds: a reference, a list of
                // references, a list of plain values or a plain value. The last branch can
                // therefore take whatever remains as a plain value.
                if (IsReference(memberType))
                    refs.Add((where, Target(f.Value, where), memberType));
                else if (ListOfReferences(memberType) is Type element)
                {
                    if (f.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: a list of \"@Name\" is expected");
                    foreach (var e in f.Value.EnumerateArray()) refs.Add((where, Target(e, where), element));
                }
                else if (ListOfValues(memberType) != null) ConvertList(f.Value, memberType, where);
                else Convert(f.Value, memberType, where);
            }
        }
    }

    private static string Target(JsonElement v, string where)
    {
        string target = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        if (!target.StartsWith('@')) throw new InvalidDataException($"{where}: an object is written \"@Name\"");
        return target[1..];
    }

    /// <summary>
    /// The objects an entry stands for, with each one's offset from "pos": itself, or with
    /// "repeat": {"count": n, "step": [x, y, z]} n copies named name0, name1, ..., a step apart
    /// (a row of equal pieces, said once).
    /// </summary>
    private static List<(string Name, Vector3 Offset)> Copies(JsonElement o, string name)
    {
        // An entry without "repeat" is a single object that keeps its name and has no offset.
        if (!o.TryGetProperty("repeat", out var rep)) return new() { (name, Vector3.Zero) };
        const string form = "\"repeat\" is {\"count\": 1 to 1000, \"step\": [x, y, z]}";
        // Unknown keys are refused too, so a misspelt one is reported and not ignored. The upper
        // limit keeps one short entry from asking for an unbounded number of objects.
        if (rep.ValueKind != JsonValueKind.Object || !rep.TryGetProperty("count", out var n) || !rep.TryGetProperty("step", out var st)
            || rep.EnumerateObject().Any(p => p.Name is not ("count" or "step"))
            || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int count) || count is < 1 or > 1000)
            throw new InvalidDataException($"{name}: {form}");
        var step = Vector(st, name + " repeat step");
        return Enumerable.Range(0, count).Select(i => (name + i, step * i)).ToList();
    }

    /// <summary>Builds a checked description into the scene being built; gives the objects by name.</summary>
    public static Dictionary<string, GameObject> Build(Parsed scene)
    {
        var root = scene.Root;
        if (root.TryGetProperty("ambient", out var amb)) RenderSettings.AmbientLight = Colour(amb, "ambient");
        // fog stays from the scene before unless the scene says: false turns it off
        if (root.TryGetProperty("fog", out var fog) && fog.ValueKind == JsonValueKind.False) RenderSettings.Fog = false;
        else if (root.TryGetProperty("fog", out fog))
        {
            RenderSettings.Fog = true;
            if (fog.TryGetProperty("color", out var fc)) RenderSettings.FogColor = Colour(fc, "fog");
            if (fog.TryGetProperty("start", out var fs)) RenderSettings.FogStartDistance = Number(fs, "fog");
            if (fog.TryGetProperty("end", out var fe)) RenderSettings.FogEndDistance = Number(fe, "fog");
        }
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // References wait here with the component and member they belong to. Plain values are set
        // at once, in the order the file gives them.
        var refs = new List<(Component C, MemberInfo M, string Target)>();
        var lists = new List<(Component C, MemberInfo M, Type Element, string[] Targets)>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        foreach (var (copy, offset) in Copies(o, Str(o, "name")!))
        {
            var go = MakeObject(o, byName, copy, offset);
            byName[go.Name] = go;
            if (!o.TryGetProperty("components", out var comps)) continue;
            foreach (var comp in comps.EnumerateArray())
            {
                if (scene.Partial && FindComponentType(Str(comp, "type")) == null) continue;
                var type = ComponentType(Str(comp, "type"), go.Name);
                // A component the object already has is reused, whether from its box, its template
                // or an earlier entry in the list. So {"type": "BoxCollider"} on a solid box
                // adjusts the collider it came with and doesn't add a second one.
                var c = go.GetComponent(type) ?? go.AddComponent(type);
                foreach (var f in comp.EnumerateObject())
                {
                    if (f.Name == "type") continue;
                    var m = Member(type, f.Name, go.Name);
                    // Cuts off the "@" without looking, because Parse has already refused a
                    // reference that doesn't start with it.
                    if (IsReference(MemberType(m))) refs.Add((c, m, f.Value.GetString()![1..]));
                    else if (ListOfReferences(MemberType(m)) is Type element)
                        lists.Add((c, m, element, f.Value.EnumerateArray().Select(e => e.GetString()![1..]).ToArray()));
                    else if (ListOfValues(MemberType(m)) != null) SetMember(c, m, ConvertList(f.Value, MemberType(m), go.Name + "." + f.Name));
                    else SetMember(c, m, Convert(f.Value, MemberType(m), go.Name + "." + f.Name));
                }
            }
        }
        // references are set once every object and component exists
        foreach (var (c, m, target) in refs) SetMember(c, m, Resolve(byName[target], MemberType(m)));
        foreach (var (c, m, element, targets) in lists)
        {
            // Creates the member's exact List type, since reflection wouldn't accept a
            // List<object> for it. It is filled through the untyped IList and replaces whatever
            // list the component had before.
            var list = (System.Collections.IList)Activator.CreateInstance(MemberType(m))!;
            foreach (var target in targets) list.Add(Resolve(byName[target], element));
            SetMember(c, m, list);
        }
        return byName;
    }

    /// <summary>
    /// Picks the part of the target that fits the member: the object itself, its transform, or its
    /// component of that type.
    /// </summary>
    private static object? Resolve(GameObject go, Type type) =>
        type == typeof(GameObject) ? go : type == typeof(Transform) ? go.Transform : go.GetComponent(type);

    /// <summary>
    /// Creates one object or one copy, without the components listed in its entry, which Build adds
    /// afterwards. A template takes precedence over a box, and a box over a trigger size. The
    /// position is local to the parent, and a copy's offset is added to it in that same space.
    /// </summary>
    private static GameObject MakeObject(JsonElement o, Dictionary<string, GameObject> byName, string name, Vector3 offset)
    {
        var pos = (o.TryGetProperty("pos", out var p) ? Vector(p, name) : Vector3.Zero) + offset;
        // The parent is looked up among the objects built so far, so the list has to be built in
        // order.
        Transform? parent = Str(o, "parent") is string pn ? byName[pn].Transform : null;
        GameObject go;
        if (Str(o, "template") is string path)
        {
            // spawned in place (under its parent), so what the template does as it wakes sees where
            // it stands, and a template under an inactive parent wakes with it
            go = (parent == null ? Resources.Spawn(path, pos, o.TryGetProperty("rot", out var at) ? Mathx.Euler(Vector(at, name)) : Quaternion.Identity) : Resources.Spawn(path, parent))
                ?? new GameObject(name);
            // The name is forced to the scene's own because Build files the object under go.Name.
            // When nothing could be spawned, an empty object stands in under that name, so
            // children and references still find it; it isn't under the parent yet, which the next
            // line puts right.
            go.Name = name;
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
        }
        else if (o.TryGetProperty("box", out var box))
        {
            var colour = o.TryGetProperty("color", out var col) ? Colour(col, name) : Color.Gray;
            var kind = o.TryGetProperty("shape", out var sh) ? Shape(sh)!.Value : PrimitiveKind.Box;
            go = ModelBuilder.Primitive(kind, name, parent, pos, Vector(box, name), colour);
            if ((Str(o, "collider") ?? "solid") != "none")
                go.AddComponent<BoxCollider>().IsTrigger = Str(o, "collider") == "trigger";
            // Only the renderer is switched off. The object stays active and keeps its collider,
            // which makes an invisible wall possible.
            if (o.TryGetProperty("visible", out var vis) && vis.ValueKind == JsonValueKind.False) go.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        else
        {
            go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            if (o.TryGetProperty("trigger", out var trig))
            {
                var bc = go.AddComponent<BoxCollider>();
                bc.Size = Vector(trig, name);
                bc.IsTrigger = true;
            }
        }
        if (o.TryGetProperty("rot", out var r)) go.Transform.LocalRotation = Mathx.Euler(Vector(r, name));
        if (Str(o, "tag") is string tag) go.Tag = tag;
        if (Str(o, "layer") is string layer) go.Layer = Layers.NameToLayer(layer);
        if (o.TryGetProperty("navIgnore", out var ni) && ni.ValueKind == JsonValueKind.True) go.AddComponent<NavMeshModifier>();
        if (o.TryGetProperty("obstacle", out var ob) && ob.ValueKind == JsonValueKind.True) go.AddComponent<NavMeshObstacle>();
        // Build adds the entry's listed components after this, so they arrive on an object that is
        // already inactive.
        if (o.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Gives null for an unknown word or a value that isn't text. Parse turns that into a message,
    /// and MakeObject can then unwrap the result directly. The words are case-sensitive.
    /// </summary>
    private static PrimitiveKind? Shape(JsonElement v) => v.ValueKind != JsonValueKind.String ? null : v.GetString() switch
    {
        "box" => PrimitiveKind.Box, "sphere" => PrimitiveKind.Sphere, "cylinder" => PrimitiveKind.Cylinder,
        "capsule" => PrimitiveKind.Capsule, "plane" => PrimitiveKind.Plane, _ => null,
    };

    /// <summary>
    /// A missing key and a value of another kind both read as null. The element has to be a JSON
    /// object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Class names from the data are looked up only in these two assemblies, so a file can't name a
    /// type of the runtime or of another library. The game's comes first and wins when both have a
    /// class of the same name.
    /// </summary>
    private static readonly Assembly[] Allowed = { typeof(SceneDescription).Assembly, typeof(Component).Assembly };

    /// <summary>A component class of the game or the engine by its name.</summary>
    public static Type ComponentType(string? name, string where)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException($"{where}: a component has no type");
        return FindComponentType(name) ?? throw new InvalidDataException($"{where}: '{name}' is not a component type of the game");
    }

    /// <summary>
    /// Matches the bare class name without its namespace. Abstract and generic classes and those
    /// without a public parameterless constructor are passed over, as they can't be created from a
    /// name alone.
    /// </summary>
    private static Type? FindComponentType(string? name)
    {
        foreach (var asm in Allowed)
            foreach (var t in asm.GetExportedTypes())
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null)
                    return t;
        return null;
    }

    /// <summary>
    /// Finds a public instance field or, failing that, a property with a public setter; the name is
    /// case-sensitive. Read-only members and members of any other type, such as a delegate, are
    /// refused with the same message as an unknown name.
    /// </summary>
    private static MemberInfo Member(Type type, string name, string where)
    {
        MemberInfo? m = type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } f ? f
            : type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } p && p.SetMethod!.IsPublic ? p : null;
        if (m == null || !(IsReference(MemberType(m)) || ListOfReferences(MemberType(m)) != null || ListOfValues(MemberType(m)) != null || IsValue(MemberType(m))))
            throw new InvalidDataException($"{where}: {type.Name} has no data member '{name}'");
        return m;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo fi) fi.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>The element type of a List of objects or components, which a file writes as ["@A", "@B"].</summary>
    private static Type? ListOfReferences(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]) ? t.GetGenericArguments()[0] : null;

    /// <summary>The element type of a List of plain values (numbers, texts...), which a file writes as a JSON list.</summary>
    private static Type? ListOfValues(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsValue(t.GetGenericArguments()[0]) ? t.GetGenericArguments()[0] : null;

    private static System.Collections.IList ConvertList(JsonElement v, Type listType, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: a list is expected");
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        int i = 0;
        // The index goes into the message, so a bad third entry is reported as "...[2]". Build
        // converts the list anew for each copy of an object, so copies don't share one list.
        foreach (var e in v.EnumerateArray()) list.Add(Convert(e, ListOfValues(listType)!, $"{where}[{i++}]"));
        return list;
    }

    private static bool IsReference(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Convert must handle every type accepted here. A type added only here would fall through to
    /// its enum branch and fail there.
    /// </summary>
    private static bool IsValue(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(string) || t == typeof(Vector3) || t == typeof(Color) || t.IsEnum;
    }

    /// <summary>
    /// A nullable member takes the same values as its plain type, and the boxed result can be
    /// assigned to either. JSON null is refused for all of them, so a file can't clear a member.
    /// </summary>
    private static object Convert(JsonElement v, Type t, string where)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u == typeof(float)) return Number(v, where);
        // 2.5 is refused and so is 3000000000, which doesn't fit an int.
        if (u == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new InvalidDataException($"{where}: a whole number is expected");
        if (u == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new InvalidDataException($"{where}: true or false is expected");
        if (u == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"{where}: a text is expected");
        if (u == typeof(Vector3)) return Vector(v, where);
        if (u == typeof(Color)) return Colour(v, where);
        // Case is ignored. TryParse also accepts digits in the text, so "99" would pass as a
        // number; IsDefined then refuses it unless the enum has a member with that value.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(u, v.GetString(), true, out var e) && Enum.IsDefined(u, e!)) return e!;
        throw new InvalidDataException($"{where}: not a value of {u.Name}");
    }

    /// <summary>
    /// A number too large for a float, such as 1e39, reads as infinity, and the finite test refuses
    /// it.
    /// </summary>
    private static float Number(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw new InvalidDataException($"{where}: a number is expected");

    private static Vector3 Vector(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new InvalidDataException($"{where}: three numbers are expected");
        var a = v.EnumerateArray().Select(e => Number(e, where)).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }

    private static Color Colour(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = (v.GetString() ?? "").TrimStart('#');
            if (s.Length != 6 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
                throw new InvalidDataException($"{where}: a colour is \"#rrggbb\" or three or four numbers");
            // Each pair of digits is one channel scaled to 0 to 1: "#ff8000" gives 255, 128 and 0,
            // so about 1, 0.502 and 0. The "#" may be left out.
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
            throw new InvalidDataException($"{where}: a colour is \"#rrggbb\" or three or four numbers");
        var a = v.EnumerateArray().Select(e => Number(e, where)).ToArray();
        // Numbers in a list are used as written, not divided by 255, so full red is [1, 0, 0].
        // Without a fourth number alpha is 1.
        return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }
}
