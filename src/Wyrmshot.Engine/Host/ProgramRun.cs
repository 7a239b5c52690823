using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>
/// Marks the static method that gives a class's shared statics their initial values for a program run.
/// <see cref="ProgramRun.Begin"/> calls every such method, so a test (or the game) starts a fresh run in one process.
/// A generic base class may carry one too: it is called once for each closed base a concrete class uses.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetStaticsAttribute : Attribute { }

public static class ProgramRun
{
    static readonly List<Assembly> s_assemblies = new();
    static List<MethodInfo>? s_resets;
    public static int RunNumber { get; private set; }

    /// <summary>Adds an assembly whose classes keep program-run statics (and whose components scene files may name).</summary>
    public static void Register(Assembly asm)
    {
        lock (s_assemblies)
        {
            if (s_assemblies.Contains(asm)) return;
            s_assemblies.Add(asm);
            s_resets = null;
        }
        ComponentTypes.Register(asm);
    }

    /// <summary>Every registered static back to its initial value: a new program run begins.</summary>
    public static void Begin()
    {
        RunNumber++;
        Log.ResetOnce();
        foreach (var m in Resets())
            m.Invoke(null, null);
    }

    /// <summary>The classes that keep program-run statics (those with a reset method), in a fixed order.</summary>
    internal static IEnumerable<Type> StaticsTypes() => Resets().Select(m => m.DeclaringType!).Distinct();

    static List<MethodInfo> Resets()
    {
        lock (s_assemblies)
        {
            if (s_resets != null) return s_resets;
            var list = new List<MethodInfo>();
            var seen = new HashSet<Type>();
            foreach (var asm in s_assemblies)
                foreach (var t in asm.GetTypes())
                {
                    if (t.IsGenericTypeDefinition) continue;
                    for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
                    {
                        if (ty.ContainsGenericParameters || !seen.Add(ty)) continue;
                        foreach (var m in ty.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            if (m.GetCustomAttribute<ResetStaticsAttribute>() != null && m.GetParameters().Length == 0) list.Add(m);
                    }
                }
            s_resets = list;
            return list;
        }
    }
}
