using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live object tree (not a template): every component is copied field by field, references
/// to objects inside the copied tree are pointed at their copies, and lists, arrays and dictionaries
/// are copied so the two trees do not share them. Other reference fields stay shared; a component
/// that needs more deep-copies in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy)>();
        var root = CloneNode(original, null, map, pairs);
        foreach (var (src, copy) in pairs) Remap(copy, map);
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

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = Translate(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static object? Translate(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject e:
                return map.TryGetValue(e, out var m) ? m : e;
            case string:
                return v;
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
