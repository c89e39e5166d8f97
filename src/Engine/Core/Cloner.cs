using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live object tree (not a template): every component is copied field by field, references
/// to objects inside the copied tree are pointed at their copies, and lists, arrays and dictionaries
/// are copied so the two trees do not share them. UI handlers follow the same rule: a handler bound to
/// an object of the copied tree (directly or through the variables a lambda captured) calls the copy.
/// Other reference fields stay shared; a component that needs more deep-copies in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy)>();
        var root = CloneNode(original, null, map, pairs);
        var closures = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (src, copy) in pairs) Remap(copy, map, closures);
        foreach (var (src, copy) in pairs) copy.GameObject.AttachComponentDeferred(copy);
        foreach (var (src, copy) in pairs)
        {
            try { copy.OnCloned(src); }
            catch (Exception e) { World.ReportFailure(copy, e); }
        }
        return root;
    }

    private static GameObject CloneNode(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        go.TemplatePath = src.TemplatePath;
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        var t = go.Transform;
        if (parent is not null) t.SetParent(parent, false);
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent is null)
        {
            t.Position = src.Transform.Position;
            t.Rotation = src.Transform.Rotation;
        }
        foreach (var c in src.Components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = c.CloneShallow();
            bool enabled = c.Enabled;
            copy.ResetLifecycleForClone();
            copy.PrepareCloneOn(go, enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            if (!child._destroyed) CloneNode(child.GameObject, t, map, pairs);
        return go;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> closures)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = Translate(v, f.FieldType, map, closures);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static object? Translate(object v, Type declared, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> closures)
    {
        switch (v)
        {
            case EngineObject e:
                return map.TryGetValue(e, out var m) ? m : e;
            case string:
                return v;
            case IHandlerList handlers:
                return handlers.CopyWith(d => Handler(d, map, closures));
            case Delegate d:
                return Handler(d, map, closures);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var el = copy.GetValue(i);
                    if (el is EngineObject eo && map.TryGetValue(eo, out var me)) copy.SetValue(me, i);
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var el in list) copy.Add(el is EngineObject eo && map.TryGetValue(eo, out var me) ? me : el);
                return copy;
            }
            case IDictionary dict when v.GetType().IsGenericType:
            {
                // read-only and immutable dictionaries (or ones we cannot rebuild) stay shared
                if (dict.IsReadOnly || NewLike(v) is not IDictionary copy) return v;
                foreach (DictionaryEntry kv in dict) copy[kv.Key] = kv.Value is EngineObject eo && map.TryGetValue(eo, out var me) ? me : kv.Value;
                return copy;
            }
            default:
                return v;
        }
    }

    /// <summary>
    /// The handler pointed at the copied tree: its target when that was copied, or a copy of the
    /// compiler's capture object whose captured objects were copied. Anything else stays as it is.
    /// </summary>
    internal static Delegate Handler(Delegate d, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> closures)
    {
        var list = d.GetInvocationList();
        if (list.Length > 1) return Delegate.Combine(list.Select(x => Handler(x, map, closures)).ToArray())!;
        var target = d.Target;
        if (target is null) return d;
        var moved = Capture(target, map, closures);
        return ReferenceEquals(moved, target) ? d : Delegate.CreateDelegate(d.GetType(), moved, d.Method);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Generated = new();

    private static bool IsCompilerGenerated(Type type) => Generated.GetOrAdd(type, static t =>
        t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false));

    private static object Capture(object target, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> closures)
    {
        if (target is EngineObject e) return map.TryGetValue(e, out var m) ? m : e;
        var type = target.GetType();
        if (type.IsValueType || !IsCompilerGenerated(type)) return target;
        if (closures.TryGetValue(target, out var done)) return done;
        closures[target] = target; // a capture that refers back to itself stays shared while it is looked at
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = fields.Select(f => f.GetValue(target)).ToArray();
        var moved = values.Select(v => v switch
        {
            null => null,
            Delegate dv => Handler(dv, map, closures),
            _ => Capture(v, map, closures),
        }).ToArray();
        if (values.Zip(moved).All(p => ReferenceEquals(p.First, p.Second)))
        {
            closures.Remove(target);
            return target;
        }
        var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, moved[i]);
        closures[target] = copy;
        return copy;
    }

    /// <summary>An empty collection of the same type with the same key comparer (a case-insensitive map stays case-insensitive).</summary>
    private static object? NewLike(object v)
    {
        var type = v.GetType();
        var comparerProp = type.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public);
        if (comparerProp is not null)
        {
            var ctor = type.GetConstructor(new[] { comparerProp.PropertyType });
            if (ctor is not null) return ctor.Invoke(new[] { comparerProp.GetValue(v) });
        }
        return type.GetConstructor(Type.EmptyTypes)?.Invoke(null);
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                list.AddRange(ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }
}
