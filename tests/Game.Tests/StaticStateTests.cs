using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.CompilerServices;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests;

/// <summary>
/// State belongs to a run: a static field of the game or the platform is a constant, or a value nothing can change
/// (numbers, texts, colours, frozen tables, a class's own private tables of constants, stateless helpers), or a
/// <see cref="RunLocal{T}"/> slot, which starts
/// again with every run. Anything else would leak from one run (one test, one of the solver's threads) into the next.
/// </summary>
public class StaticStateTests
{
    /// <summary>The only statics that are not per run, and why.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["ReefBounce.Platform.Run._current"] = "which run a thread is in: the one thread-static the others hang from",
        ["ReefBounce.Platform.TemplateParser._parsing"] = "the templates being parsed on this thread, a guard against a template that contains itself; empty between parses",
        ["ReefBounce.Platform.PhysicsWorld+EngineWorldReuse._open"] = "a tool's scope on this thread for keeping an emptied physics engine world for the next scene; the game opens none",
    };

    [Fact]
    public void No_static_field_of_the_game_or_the_platform_holds_state_outside_a_run()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Run).Assembly, typeof(GlobalDataScript).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // The compiler's caches of lambdas are filled once with the same delegates in every run.
                if (type.IsGenericTypeDefinition || type.GetCustomAttribute<CompilerGeneratedAttribute>() != null)
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral)
                        continue;
                    var name = $"{type.FullName}.{field.Name}";
                    if (Allowed.ContainsKey(name))
                        continue;
                    if (!field.IsInitOnly)
                    {
                        found.Add($"{name}: can be assigned");
                        continue;
                    }
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                    var value = field.GetValue(null);
                    // A private table of constants (file keys, extensions) is written by no one but its class.
                    if (value is Array table && field.IsPrivate && Unchangeable(table.GetType().GetElementType()!, new HashSet<Type>()))
                        continue;
                    if (value != null && !Unchangeable(value.GetType(), new HashSet<Type>()))
                        found.Add($"{name}: a {value.GetType().Name} that can change");
                }
            }
        }
        Assert.True(found.Count == 0, "statics outside a run:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_mutable_table_and_lets_a_run_slot_through()
    {
        Assert.False(Unchangeable(typeof(Dictionary<string, int>), new HashSet<Type>()));
        Assert.False(Unchangeable(typeof(List<string>), new HashSet<Type>()));
        Assert.True(Unchangeable(typeof(RunLocal<List<string>>), new HashSet<Type>()));
        Assert.True(Unchangeable(FrozenSet.ToFrozenSet(new[] { "a" }).GetType(), new HashSet<Type>()));
    }

    /// <summary>Nothing about a value of this type can change once it is made.</summary>
    private static bool Unchangeable(Type t, HashSet<Type> seen)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t))
            return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(RunLocal<>))
            return true; // its value lives in the current run
        if (IsFrozen(t))
            return t.GetGenericArguments().All(a => Unchangeable(a, seen));
        if (t.IsArray)
            return false;
        if (!seen.Add(t))
            return true;
        // Every field, down the base types, is read-only and holds something that cannot change either.
        for (var at = t; at != null && at != typeof(object); at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && !(t.IsValueType && at == t))
                    return false;
                if (!Unchangeable(f.FieldType, seen))
                    return false;
            }
        }
        return true;
    }

    private static bool IsFrozen(Type t)
    {
        for (var at = t; at != null; at = at.BaseType)
        {
            if (at.IsGenericType && (at.GetGenericTypeDefinition() == typeof(FrozenDictionary<,>) || at.GetGenericTypeDefinition() == typeof(FrozenSet<>)))
                return true;
        }
        return false;
    }
}
