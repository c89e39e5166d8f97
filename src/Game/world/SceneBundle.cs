/*
 * Loads a scene in two passes over one JSON document. Build applies lighting and fog, then makes
 * the objects in array order: MakeObject sets up the object itself and AddComponent fills its
 * components through reflection. References to other objects are only collected during that pass
 * and set in a second one, when the name table is complete. TypeCache and Skipped are static and
 * RenderSettings is global, so builds share them. Missing classes, templates, fields and reference
 * targets are logged and passed over, while malformed values throw and end the build.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Builds a scene from its data file: lighting and fog, then objects (boxes with colour and
/// collider, empty markers) with their components by class name and their fields by name.
/// A field value "@Name" is the scene object of that name (or its component of the field's type),
/// resolved once every object exists. A component whose class the game does not have yet is kept
/// in the data and skipped with one line in the log, so it is filled as soon as the class exists.
/// </summary>
public static class SceneBundle
{
    /// <summary>
    /// Misses are stored as null too, so an unknown class name costs one scan of the assemblies and
    /// not one per use.
    /// </summary>
    private static readonly Dictionary<string, Type?> TypeCache = new();

    /// <summary>Component class names of the data that no class answered to during the last build.</summary>
    public static readonly List<string> Skipped = new();

    public static string ReadEmbedded(string logicalName)
    {
        // A missing resource gives a null stream, not an exception, so the throw here is what
        // names it.
        using var s = typeof(SceneBundle).Assembly.GetManifestResourceStream(logicalName)
            ?? throw new InvalidOperationException("scene data not embedded: " + logicalName);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Builds the scene data into the current scene; returns the objects by name.</summary>
    public static Dictionary<string, GameObject> Build(string json)
    {
        // The list is shared and emptied in place: whoever keeps a reference to it sees the
        // results of the newest build only. It also receives the paths of missing templates.
        Skipped.Clear();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        // A scene without this key leaves the ambient light as it was before the build.
        if (root.TryGetProperty("ambient", out var amb)) RenderSettings.AmbientLight = ReadColor(amb);
        if (root.TryGetProperty("fog", out var fog))
        {
            // The presence of the key switches fog on, even for an empty object; colour and
            // distances that are not given keep their current values.
            RenderSettings.Fog = true;
            if (fog.TryGetProperty("color", out var fc)) RenderSettings.FogColor = ReadColor(fc);
            if (fog.TryGetProperty("start", out var fs)) RenderSettings.FogStartDistance = fs.GetSingle();
            if (fog.TryGetProperty("end", out var fe)) RenderSettings.FogEndDistance = fe.GetSingle();
        }

        var byName = new Dictionary<string, GameObject>();
        // References wait here because the target may stand later in the array than the component
        // that names it.
        var pending = new List<(Component c, MemberInfo m, string target)>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            // Only objects made earlier are in byName, so a parent must stand before its children
            // in the data.
            var go = MakeObject(o, byName);
            if (byName.ContainsKey(go.Name)) Debug.LogWarning("scene data: two objects named " + go.Name);
            // With duplicate names the last object wins for references, while children read before
            // it were already attached to the earlier one.
            byName[go.Name] = go;
            if (!o.TryGetProperty("components", out var comps)) continue;
            foreach (var c in comps.EnumerateArray()) AddComponent(go, c, pending);
        }
        foreach (var (c, m, target) in pending)
        {
            if (!byName.TryGetValue(target, out var go)) { Debug.LogWarning("scene data: no object " + target + " for " + m.Name); continue; }
            var type = MemberType(m);
            object? value = type == typeof(GameObject) ? go
                : type == typeof(Transform) ? go.Transform
                : typeof(Component).IsAssignableFrom(type) ? go.GetComponent(type) : null;
            if (value == null) { Debug.LogWarning("scene data: " + target + " has no " + type.Name); continue; }
            SetMember(c, m, value);
        }
        return byName;
    }

    /// <summary>
    /// Makes one object by the first key present: "template", then "box", else an empty object. The
    /// settings after the branches apply to all three kinds. Only "name" is required; GetProperty
    /// throws without it.
    /// </summary>
    private static GameObject MakeObject(JsonElement o, Dictionary<string, GameObject> byName)
    {
        string name = o.GetProperty("name").GetString() ?? "Object";
        var pos = o.TryGetProperty("pos", out var p) ? ReadVector(p) : Vector3.Zero;
        var rot = o.TryGetProperty("rot", out var r) ? ReadVector(r) : Vector3.Zero;
        Transform? parent = null;
        // A parent name that is not found is not reported; the object then simply has no parent.
        if (o.TryGetProperty("parent", out var par) && byName.TryGetValue(par.GetString() ?? "", out var pgo)) parent = pgo.Transform;
        GameObject go;
        if (o.TryGetProperty("template", out var tpl))
        {
            // a placed template (an item lying in the room); its place is kept while the template is missing
            string path = tpl.GetString() ?? "";
            var spawned = Resources.Exists(path) ? Resources.Spawn(path) : null;
            if (spawned == null)
            {
                // Checking the list first keeps this to one log line per path, however many places
                // use the template.
                if (!Skipped.Contains(path)) { Skipped.Add(path); Debug.Log("scene data: no template " + path + " yet; its places stay in the data"); }
                spawned = new GameObject(name);
            }
            go = spawned;
            go.Name = name;
            if (parent != null) go.Transform.SetParent(parent, false);
            // Set after the parent, so the position from the data is the final one, relative to
            // that parent.
            go.Transform.LocalPosition = pos;
        }
        else if (o.TryGetProperty("box", out var box))
        {
            var size = ReadVector(box);
            var colour = o.TryGetProperty("color", out var col) ? ReadColor(col) : Color.Gray;
            go = ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, pos, size, colour);
            string collider = o.TryGetProperty("collider", out var cl) ? cl.GetString() ?? "solid" : "solid";
            // "none" adds no collider, "trigger" adds a trigger, and other text counts as solid,
            // as does a missing key.
            if (collider != "none")
            {
                var bc = go.AddComponent<BoxCollider>();
                bc.IsTrigger = collider == "trigger";
            }
            // Only the renderer is turned off, so an invisible box still keeps its collider.
            if (o.TryGetProperty("visible", out var vis) && !vis.GetBoolean()) go.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        else
        {
            go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            if (o.TryGetProperty("trigger", out var trig))
            {
                var bc = go.AddComponent<BoxCollider>();
                bc.Size = ReadVector(trig);
                bc.IsTrigger = true;
            }
        }
        // Replaces the rotation a spawned template came with; without "rot" the angles are zero.
        go.Transform.LocalRotation = Mathx.Euler(rot);
        if (o.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? "";
        if (o.TryGetProperty("layer", out var layer))
        {
            int l = Layers.NameToLayer(layer.GetString() ?? "");
            // A negative index means the name is unknown, and the object keeps the layer it had.
            if (l >= 0) go.Layer = l; else Debug.LogWarning("scene data: unknown layer " + layer.GetString());
        }
        if (o.TryGetProperty("navIgnore", out var ni) && ni.GetBoolean()) go.AddComponent<NavMeshModifier>();
        if (o.TryGetProperty("obstacle", out var ob) && ob.GetBoolean()) go.AddComponent<NavMeshObstacle>();
        // Components from the data are added after this method returns, so those of an inactive
        // object are added while it is already inactive.
        if (o.TryGetProperty("active", out var act) && !act.GetBoolean()) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Plain values are written at once, references go to pending for Build to resolve. An unknown
    /// class leaves the object without the component but does not stop the build.
    /// </summary>
    private static void AddComponent(GameObject go, JsonElement c, List<(Component, MemberInfo, string)> pending)
    {
        string typeName = c.GetProperty("type").GetString() ?? "";
        var type = FindType(typeName);
        if (type == null)
        {
            if (!Skipped.Contains(typeName))
            {
                Skipped.Add(typeName);
                Debug.Log("scene data: no class " + typeName + " yet; its places stay in the data");
            }
            return;
        }
        // An existing component is reused, so the data can adjust one that a template or a box
        // brought along; two entries of the same type write to the same component.
        var comp = go.GetComponent(type) ?? go.AddComponent(type);
        foreach (var f in c.EnumerateObject())
        {
            if (f.Name == "type") continue;
            // Names must match exactly, case included, and only public instance members are found;
            // a field is tried before a property.
            var m = (MemberInfo?)type.GetField(f.Name, BindingFlags.Public | BindingFlags.Instance)
                    ?? type.GetProperty(f.Name, BindingFlags.Public | BindingFlags.Instance);
            if (m == null) { Debug.LogWarning("scene data: " + typeName + " has no field " + f.Name); continue; }
            // The check ignores the member's type, so text starting with '@' is taken as a
            // reference even for a string member.
            if (f.Value.ValueKind == JsonValueKind.String && (f.Value.GetString() ?? "").StartsWith('@'))
            {
                pending.Add((comp, m, f.Value.GetString()![1..]));
                continue;
            }
            var value = Convert(f.Value, MemberType(m));
            // Null comes from an unsupported type or a JSON null for a string; the member then
            // keeps its default.
            if (value != null) SetMember(comp, m, value);
        }
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetMember(object target, MemberInfo m, object value)
    {
        if (m is FieldInfo fi) fi.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// Chooses the reader by the member's type, with nullable types unwrapped first, so float?
    /// reads like float. A value of the wrong JSON kind throws; only an unsupported type is logged
    /// and returned as null.
    /// </summary>
    private static object? Convert(JsonElement v, Type t)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u == typeof(float)) return v.GetSingle();
        if (u == typeof(int)) return v.GetInt32();
        if (u == typeof(bool)) return v.GetBoolean();
        if (u == typeof(string)) return v.GetString();
        if (u == typeof(Vector3)) return ReadVector(v);
        if (u == typeof(Color)) return ReadColor(v);
        // Case is ignored, but a name the enum does not have throws.
        if (u.IsEnum) return Enum.Parse(u, v.GetString() ?? "", true);
        Debug.LogWarning("scene data: cannot read a " + u.Name);
        return null;
    }

    /// <summary>
    /// Matches the bare class name without namespace, among concrete Component types only. The
    /// assembly of this class is searched before the one that holds Component, so a game class wins
    /// over an engine class of the same name.
    /// </summary>
    public static Type? FindType(string name)
    {
        if (TypeCache.TryGetValue(name, out var t)) return t;
        t = null;
        foreach (var asm in new[] { typeof(SceneBundle).Assembly, typeof(Component).Assembly })
        {
            t = asm.GetTypes().FirstOrDefault(x => x.Name == name && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract);
            if (t != null) break;
        }
        TypeCache[name] = t;
        return t;
    }

    /// <summary>
    /// Needs at least three numbers: fewer throw, further ones are ignored.
    /// </summary>
    private static Vector3 ReadVector(JsonElement v)
    {
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Accepts hex text or an array of three or four numbers. "#FF8000" parses to 0xFF8000, whose
    /// bytes 255, 128 and 0 become 1, about 0.5 and 0. Array numbers are used as they are, with
    /// alpha 1 when the fourth is missing.
    /// </summary>
    private static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = (v.GetString() ?? "").TrimStart('#');
            int rgb = int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        }
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }
}
