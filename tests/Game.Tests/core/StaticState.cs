using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// Reads every mutable static of the game (and the engine's <see cref="Application"/>) as a printable
/// fingerprint, so two moments can be compared field by field, and can knock each one off its value.
/// </summary>
internal static class StaticState
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Set once a process by the subsystems' registration (seams, registries, parsed tables): the reset leaves
    /// them alone, so a test that changes one must put it back. Keyed "Type.field".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> SetByRegistration = new Dictionary<string, string>
    {
        ["GameServices.AttachTextLists"] = "seam",
        ["GameServices.LoadSavedGame"] = "seam",
        ["GameServices.SaveGame"] = "seam",
        ["GameServices.ResetObjectRegistry"] = "seam",
        ["GameServices.MarkHelpfulItems"] = "seam",
        ["GameServices.FrameworkTextLookup"] = "seam",
        ["PlayerHooks.BackPackOpen"] = "seam",
        ["PlayerHooks.BackPackMass"] = "seam",
        ["GameBoot._registered"] = "registration runs once a process",
    };

    /// <summary>Owned by the host (set as it starts) or running counts: neither the reset nor a test's end looks at them.</summary>
    public static readonly IReadOnlySet<string> NotGameState = new HashSet<string>
    {
        "Application._dataPath",
        // a running count that tests read as a difference
        "TextTables.ParseCount",
        // the fixture's choice of key rounds for the store, set after each reset
        "SPlayerPrefs.StoreOptions",
        // generated once and kept: the same sound whoever made it
        "BehaviourTemplates._engineClip",
    };

    /// <summary>Left alone by the reset: the registration's state and the host's.</summary>
    public static bool LeftByReset(FieldInfo f) => SetByRegistration.ContainsKey(Key(f)) || NotGameState.Contains(Key(f));

    /// <summary>Every mutable static field: the game's own, and the engine's application state.</summary>
    public static IEnumerable<FieldInfo> Fields()
    {
        var types = typeof(Kivamet).Assembly.GetTypes().Append(typeof(Application));
        foreach (var t in types)
        {
            // closures and cached lambdas the compiler makes hold no state of ours
            if (t.FullName!.Contains("<>") || t.IsGenericTypeDefinition) continue;
            foreach (var f in t.GetFields(Statics))
                if (!f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith("<>")) yield return f;
        }
    }

    public static string Key(FieldInfo f)
    {
        string name = f.Name;
        // an auto-property's backing field reads as the property
        if (name.StartsWith('<') && name.Contains(">k__BackingField")) name = name[1..name.IndexOf('>')];
        return $"{f.DeclaringType!.Name}.{name}";
    }

    public static Dictionary<string, string> Snapshot(Func<FieldInfo, bool>? which = null)
    {
        var shot = new Dictionary<string, string>();
        foreach (var f in Fields())
            if (which == null || which(f)) shot[Key(f)] = Print(f.GetValue(null), 2);
        return shot;
    }

    public static List<string> Differences(Dictionary<string, string> before, Dictionary<string, string> after) =>
        before.Where(kv => after.TryGetValue(kv.Key, out var now) && now != kv.Value)
              .Select(kv => $"{kv.Key}: {kv.Value} -> {after[kv.Key]}")
              .OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>A value as text: equal texts for values a game cannot tell apart.</summary>
    public static string Print(object? v, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case EngineObject e: return e ? $"live {e.GetType().Name}" : "null";
            case string s: return '"' + s + '"';
            case Delegate d: return $"{d.Method.DeclaringType?.Name}.{d.Method.Name}";
            case IFormattable fm when v.GetType().IsPrimitive || v is decimal || v is Enum:
                return fm.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return $"'{c}'";
            case ICollection c:
                if (depth == 0 || v is Array) return $"{v.GetType().Name}[{c.Count}]";
                return $"{v.GetType().Name}[{c.Count}]{{{string.Join(",", c.Cast<object?>().Take(50).Select(x => Print(x, depth - 1)))}}}";
        }
        var type = v.GetType();
        if (depth == 0 || !IsOurs(type)) return type.IsValueType ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? type.Name : type.Name;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => $"{f.Name}={Print(f.GetValue(v), depth - 1)}");
        return $"{type.Name}{{{string.Join(",", fields)}}}";
    }

    private static bool IsOurs(Type t) => t.Assembly == typeof(Kivamet).Assembly || t.Assembly == typeof(Application).Assembly;

    /// <summary>Gives the field a value other than the one it holds; false when no other value can be made.</summary>
    public static bool Perturb(FieldInfo f)
    {
        object? now = f.GetValue(null);
        object? other = Other(f.FieldType, now);
        if (other == null && now == null) return false;
        if (other != null && Print(other, 2) == Print(now, 2)) return false;
        f.SetValue(null, other);
        return true;
    }

    private static object? Other(Type t, object? now)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) return now == null ? Other(under, Activator.CreateInstance(under)) : null;
        if (t == typeof(bool)) return !(bool)now!;
        if (t == typeof(string)) return (string?)now + "\u0001changed";
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t).Cast<object>().Where(x => !x.Equals(now)).ToList();
            return values.Count > 0 ? values[0] : now;
        }
        if (t.IsPrimitive || t == typeof(decimal))
            return Convert.ChangeType(Convert.ToDouble(now, CultureInfo.InvariantCulture) + 1, t, CultureInfo.InvariantCulture);
        if (t.IsValueType) return now!.Equals(Activator.CreateInstance(t)) ? now : Activator.CreateInstance(t);
        if (now != null && !(now is EngineObject e && !e)) return null;
        if (typeof(Delegate).IsAssignableFrom(t)) return MakeDelegate(t);
        if (typeof(EngineObject).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface) return null;
        return t.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(t) : null;
    }

    private static Delegate MakeDelegate(Type t)
    {
        var invoke = t.GetMethod("Invoke")!;
        var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(t, body, args).Compile();
    }
}
