using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The game's scene data format, shared by levels and downloaded bundles: JSON describing objects
/// (name, tag, layer, placement, children), their shapes with materials and colliders, and
/// components of the game's own types by name with their fields. Data only: a type outside the
/// game's and the engine's component types, or a field that is not a plain value, is refused.
/// </summary>
public static class SceneDescription
{
    public const string Format = "house-escape-scene";
    public const int Version = 1;
    /// <summary>Deepest nesting of objects read.</summary>
    public const int MaxDepth = 32;

    /// <summary>The parsed file: its scene name and the document, checked when read.</summary>
    public sealed class Parsed
    {
        internal Parsed(string name, JsonElement root) { Name = name; Root = root; }
        public string Name { get; }
        internal JsonElement Root { get; }
    }

    /// <summary>Reads and checks a description; a clear message in the exception when it is malformed.</summary>
    public static Parsed Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth * 3 + 8 });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the scene is not valid JSON: " + e.Message);
        }
        var root = doc.RootElement.Clone();
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the scene is not a JSON object");
        if (Str(root, "format") != Format) throw new InvalidDataException($"the scene's format is not \"{Format}\"");
        if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
            throw new InvalidDataException("the scene has no version");
        if (version < 1 || version > Version) throw new InvalidDataException($"scene version {version} is not supported (up to {Version})");
        string name = Str(root, "name") ?? throw new InvalidDataException("the scene has no name");
        if (!SceneBundleLoader.IsSafeName(name)) throw new InvalidDataException($"scene name '{name}' has characters other than letters, digits, '_' and '-'");
        var materials = Materials(root);
        // a dry run over the objects finds every fault before anything is built
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"objects\" is not a list");
            foreach (var o in objects.EnumerateArray()) CheckObject(o, materials, 1, "");
        }
        return new Parsed(name, root);
    }

    /// <summary>Builds the described objects in the scene being built.</summary>
    public static void Build(Parsed scene)
    {
        var materials = Materials(scene.Root);
        var made = new List<(GameObject Go, JsonElement Data)>();
        if (scene.Root.TryGetProperty("objects", out var objects))
            foreach (var o in objects.EnumerateArray()) MakeObject(o, null, materials, made);
        // fields naming other objects or their components are set once every component exists
        var withFields = new List<(Component, JsonElement)>();
        foreach (var (go, data) in made) AddComponents(go, data, withFields);
        foreach (var (c, fields) in withFields) SetFields(c, fields, made);
    }

    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Dictionary<string, Material> Materials(JsonElement root)
    {
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        if (!root.TryGetProperty("materials", out var list)) return result;
        if (list.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"materials\" is not an object");
        foreach (var m in list.EnumerateObject())
        {
            if (m.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"material '{m.Name}' is not an object");
            var mat = new Material(m.Name)
            {
                Color = m.Value.TryGetProperty("colour", out var c) ? Colour(c, "material " + m.Name) : Color.White,
                Shader = Str(m.Value, "shader") ?? "Standard",
                TextureName = Str(m.Value, "texture"),
            };
            result[m.Name] = mat;
        }
        return result;
    }

    private static readonly Dictionary<string, PrimitiveKind> Shapes = new(StringComparer.Ordinal)
    {
        ["box"] = PrimitiveKind.Box, ["sphere"] = PrimitiveKind.Sphere, ["cylinder"] = PrimitiveKind.Cylinder,
        ["capsule"] = PrimitiveKind.Capsule, ["plane"] = PrimitiveKind.Plane,
    };

    private static void CheckObject(JsonElement o, Dictionary<string, Material> materials, int depth, string parentPath)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"objects nest deeper than {MaxDepth}");
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an object of the scene is not a JSON object");
        string name = Str(o, "name") ?? throw new InvalidDataException("an object of the scene has no name under '" + parentPath + "'");
        string path = parentPath == "" ? name : parentPath + "/" + name;
        foreach (var key in new[] { "position", "rotation", "scale", "size" })
            if (o.TryGetProperty(key, out var vec)) Vec3(vec, path + " " + key);
        string? shape = Str(o, "shape");
        if (shape != null && !Shapes.ContainsKey(shape)) throw new InvalidDataException($"{path}: unknown shape '{shape}'");
        string? material = Str(o, "material");
        if (material != null && !materials.ContainsKey(material)) throw new InvalidDataException($"{path}: unknown material '{material}'");
        if (o.TryGetProperty("colour", out var c)) Colour(c, path);
        string? collider = Str(o, "collider");
        if (collider is not (null or "none" or "solid" or "trigger")) throw new InvalidDataException($"{path}: collider must be \"none\", \"solid\" or \"trigger\"");
        string? layer = Str(o, "layer");
        if (layer != null && Layers.NameToLayer(layer) < 0) throw new InvalidDataException($"{path}: unknown layer '{layer}'");
        if (o.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{path}: \"components\" is not a list");
            foreach (var comp in comps.EnumerateArray())
            {
                var type = ComponentType(Str(comp, "type"), path);
                if (comp.TryGetProperty("fields", out var fields))
                {
                    if (fields.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: fields of {type.Name} are not an object");
                    foreach (var f in fields.EnumerateObject()) FieldOf(type, f.Name, path);
                }
            }
        }
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{path}: \"children\" is not a list");
            foreach (var ch in children.EnumerateArray()) CheckObject(ch, materials, depth + 1, path);
        }
    }

    private static void MakeObject(JsonElement o, Transform? parent, Dictionary<string, Material> materials, List<(GameObject, JsonElement)> made)
    {
        string name = Str(o, "name")!;
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        if (Str(o, "tag") is string tag) go.Tag = tag;
        if (Str(o, "layer") is string layer) go.Layer = Layers.NameToLayer(layer);
        go.Transform.LocalPosition = o.TryGetProperty("position", out var p) ? Vec3(p, name) : Vector3.Zero;
        if (o.TryGetProperty("rotation", out var r)) go.Transform.LocalRotation = Mathx.Euler(Vec3(r, name));
        go.Transform.LocalScale = o.TryGetProperty("scale", out var s) ? Vec3(s, name) : Vector3.One;
        var size = o.TryGetProperty("size", out var sz) ? Vec3(sz, name) : Vector3.One;
        if (Str(o, "shape") is string shape)
        {
            var kind = Shapes[shape];
            // the shape takes the size as its own child, so children keep the object's scale
            var body = ModelBuilder.Primitive(kind, name + "Shape", go.Transform, Vector3.Zero, size, Color.White);
            body.Layer = go.Layer;
            var renderer = body.GetComponent<MeshRenderer>()!;
            if (Str(o, "material") is string m) renderer.Material = materials[m];
            if (o.TryGetProperty("colour", out var c)) renderer.Color = Colour(c, name);
            else if (renderer.Material != null) renderer.Color = renderer.Material.Color;
        }
        string collider = Str(o, "collider") ?? (Str(o, "shape") == "box" ? "solid" : "none");
        if (collider != "none")
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = collider == "trigger";
        }
        if (o.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) go.SetActive(false);
        made.Add((go, o));
        if (o.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray()) MakeObject(ch, go.Transform, materials, made);
    }

    private static void AddComponents(GameObject go, JsonElement o, List<(Component, JsonElement)> withFields)
    {
        if (!o.TryGetProperty("components", out var comps)) return;
        foreach (var comp in comps.EnumerateArray())
        {
            var c = go.AddComponent(ComponentType(Str(comp, "type"), go.Name));
            if (comp.TryGetProperty("fields", out var fields)) withFields.Add((c, fields));
        }
    }

    private static void SetFields(Component c, JsonElement fields, List<(GameObject Go, JsonElement Data)> made)
    {
        var type = c.GetType();
        foreach (var f in fields.EnumerateObject())
        {
            var field = FieldOf(type, f.Name, c.GameObject.Name);
            field.SetValue(c, Value(field.FieldType, f.Value, c.GameObject.Name + "." + f.Name, made));
        }
    }

    private static readonly Assembly[] Allowed = { typeof(SceneDescription).Assembly, typeof(Component).Assembly };

    /// <summary>A component type of the game or the engine by its class name.</summary>
    public static Type ComponentType(string? name, string where)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException($"{where}: a component has no type");
        foreach (var asm in Allowed)
            foreach (var t in asm.GetExportedTypes())
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null)
                    return t;
        throw new InvalidDataException($"{where}: '{name}' is not a component type of the game");
    }

    private static FieldInfo FieldOf(Type type, string name, string where)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly || !Settable(f.FieldType))
            throw new InvalidDataException($"{where}: {type.Name} has no data field '{name}'");
        return f;
    }

    private static bool Settable(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t.IsEnum) return true;
        if (t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Color)) return true;
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && Settable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Settable(t.GetGenericArguments()[0]);
        return false;
    }

    private static object? Value(Type t, JsonElement v, string where, List<(GameObject Go, JsonElement Data)> made)
    {
        var under = Nullable.GetUnderlyingType(t) ?? t;
        if (v.ValueKind == JsonValueKind.Null) return null;
        try
        {
            if (under == typeof(string)) return v.GetString();
            if (under == typeof(bool)) return v.GetBoolean();
            if (under == typeof(int)) return v.GetInt32();
            if (under == typeof(float)) return v.GetSingle();
            if (under == typeof(double)) return v.GetDouble();
            if (under.IsEnum) return Enum.Parse(under, v.GetString()!, ignoreCase: false);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"{where}: the value does not fit a {under.Name}");
        }
        if (under == typeof(Vector3)) return Vec3(v, where);
        if (under == typeof(Vector2)) { var x = Numbers(v, 2, where); return new Vector2(x[0], x[1]); }
        if (under == typeof(Color)) return Colour(v, where);
        if (under == typeof(GameObject) || under == typeof(Transform) || typeof(Component).IsAssignableFrom(under))
        {
            string path = Str(v, "ref") ?? throw new InvalidDataException($"{where}: an object reference is written {{\"ref\": \"Path/To/Object\"}}");
            var target = Find(path, made) ?? throw new InvalidDataException($"{where}: no object '{path}' in the scene");
            if (under == typeof(GameObject)) return target;
            if (under == typeof(Transform)) return target.Transform;
            return target.GetComponent(under) ?? throw new InvalidDataException($"{where}: '{path}' has no {under.Name}");
        }
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: a list is expected");
        var element = under.IsArray ? under.GetElementType()! : under.GetGenericArguments()[0];
        var items = v.EnumerateArray().Select((e, i) => Value(element, e, where + "[" + i + "]", made)).ToList();
        if (under.IsArray)
        {
            var arr = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(under)!;
        foreach (var i in items) list.Add(i);
        return list;
    }

    private static GameObject? Find(string path, List<(GameObject Go, JsonElement Data)> made)
    {
        foreach (var (go, _) in made)
            if (PathOf(go) == path) return go;
        return null;
    }

    private static string PathOf(GameObject go)
    {
        var parent = go.Transform.Parent;
        return parent == null ? go.Name : PathOf(parent.GameObject) + "/" + go.Name;
    }

    private static float[] Numbers(JsonElement v, int count, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new InvalidDataException($"{where}: {count} numbers are expected");
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw new InvalidDataException($"{where}: {count} numbers are expected");
            result[i++] = e.GetSingle();
        }
        return result;
    }

    private static Vector3 Vec3(JsonElement v, string where)
    {
        var x = Numbers(v, 3, where);
        return new Vector3(x[0], x[1], x[2]);
    }

    private static Color Colour(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var rgb = Numbers(v, 3, where);
            return new Color(rgb[0], rgb[1], rgb[2], 1f);
        }
        var x = Numbers(v, 4, where + " colour");
        return new Color(x[0], x[1], x[2], x[3]);
    }

}
