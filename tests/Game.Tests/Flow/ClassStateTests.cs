using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace Ringwing.Tests;

/// <summary>
/// After a played run and <see cref="ClassState.Reset"/>, every static field of the game holds
/// what a program that has just been loaded holds. The fresh program is a second copy of the game
/// assembly in its own load context, where nothing but the class initialisers has run.
/// </summary>
public sealed class ClassStateTests : IDisposable
{
    public void Dispose() => ClassState.Reset();

    [Fact]
    public void After_a_played_run_the_reset_leaves_every_static_field_as_a_fresh_program_has_it()
    {
        PlayARun();
        ClassState.Reset();

        var played = StaticFields(typeof(ClassState).Assembly);
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = StaticFields(LoadFresh(context));
            Assert.Equal(fresh.Keys.Order(), played.Keys.Order());
            var differing = fresh.Keys.Where(k => fresh[k] != played[k])
                .Select(k => $"{k}\n    fresh:   {Short(fresh[k])}\n    after:   {Short(played[k])}").ToList();
            Assert.True(differing.Count == 0,
                "these static fields are not put back by ClassState.Reset:\n" + string.Join("\n", differing));
        }
        finally { context.Unload(); }
    }

    [Fact]
    public void The_comparison_sees_a_field_the_reset_misses()
    {
        // a field changed behind the reset's back must show up, or the test above proves nothing
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = StaticFields(LoadFresh(context));
            PopupPause.bPause = true;
            AndroidKeyMgr.mBackKeyCallback.Add(() => { });
            var changed = StaticFields(typeof(ClassState).Assembly);
            Assert.NotEqual(fresh["Ringwing.PopupPause.bPause"], changed["Ringwing.PopupPause.bPause"]);
            const string backKeys = "Ringwing.AndroidKeyMgr.mBackKeyCallback";
            Assert.NotEqual(fresh[backKeys], changed[backKeys]);
        }
        finally { context.Unload(); }
    }

    private static string Short(string s) => s.Length <= 300 ? s : s[..300] + " …";

    /// <summary>A whole game from boot through a run, its results and back to the menu.</summary>
    private static void PlayARun()
    {
        using var game = new GameFixture(new GameSetup { Seed = 5, Autoplay = true, TutorialSeen = true });
        var host = game.Host;
        Assert.True(host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 3600), "no run started");
        host.RunSeconds(5);
        if (GameManager.GetGameState() == GameState.GamePlay) PlayerManager.Instance!.bDie = true;
        bool over = host.RunUntil(() =>
        {
            Popup? p = host.World.FindObjectOfType<PopupGetReward>();
            p ??= host.World.FindObjectOfType<PopupLuckyChance>();
            if (p != null && !p.IsDestroyed) p.ButtonClose();
            return GameManager.GetGameState() == GameState.Menu;
        }, 3600);
        Assert.True(over, "the run did not come back to the menu");
        Assert.True(UserManager.SAVE_DATA.GamePlay > 0);
    }

    /// <summary>
    /// The game assembly and the engine, loaded again from the test's folder into <paramref name="context"/>.
    /// </summary>
    private static Assembly LoadFresh(AssemblyLoadContext context)
    {
        string dir = AppContext.BaseDirectory;
        context.Resolving += (c, name) =>
        {
            var file = Path.Combine(dir, name.Name + ".dll");
            bool ours = name.Name!.StartsWith("Ringwing.", StringComparison.Ordinal) && File.Exists(file);
            return ours ? c.LoadFromAssemblyPath(file) : null;
        };
        context.LoadFromAssemblyPath(Path.Combine(dir, "Ringwing.Engine.dll"));
        return context.LoadFromAssemblyPath(Path.Combine(dir, "Ringwing.Game.dll"));
    }

    /// <summary>Every static field of the assembly (the closed generic ones too), as text, by "Type.field".</summary>
    private static Dictionary<string, string> StaticFields(Assembly assembly)
    {
        var types = assembly.GetTypes().Where(t => !IsCompilerMade(t)).ToList();
        // a static field of a generic class lives once per closed type: find the ones the game uses
        var closed = types.SelectMany(BaseTypes).Where(t => t.IsConstructedGenericType && t.Assembly == assembly);
        var result = new Dictionary<string, string>();
        foreach (var type in types.Where(t => !t.ContainsGenericParameters).Concat(closed).Distinct())
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var f in type.GetFields(AllDeclared | BindingFlags.Static))
            {
                if (f.IsLiteral) continue;
                var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
                result[Name(type) + "." + f.Name] = Describe(f.GetValue(null), 0, seen);
            }
        }
        return result;
    }

    private const BindingFlags AllDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType) yield return b;
    }

    private static bool IsCompilerMade(Type t) =>
        t.Name.Contains('<')
        || t.IsDefined(typeof(CompilerGeneratedAttribute))
        || (t.DeclaringType != null && IsCompilerMade(t.DeclaringType));

    private static string Name(Type t) => t.IsConstructedGenericType
        ? t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", t.GetGenericArguments().Select(Name)) + "]"
        : t.FullName ?? t.Name;

    /// <summary>A value as text that is the same for equal values in either copy of the game.</summary>
    private static string Describe(object? value, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case IFormattable x when value.GetType().IsPrimitive || value is Enum || value is decimal:
                return x.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
            case Delegate d:
                var targets = d.GetInvocationList().Select(i =>
                    (i.Method.DeclaringType is { } owner ? Name(owner) : "(dynamic)") + "." + i.Method.Name);
                return "delegate " + string.Join("+", targets);
            case Type t: return "type " + Name(t);
            case Task task: return "task " + task.Status;
            case System.Text.RegularExpressions.Regex r: return "regex " + r;
            case MemberInfo m: return "member " + m.Name;
        }
        var type = value.GetType();
        if (depth > 6) return Name(type) + " {…}";
        if (!type.IsValueType && !seen.Add(value)) return Name(type) + " (seen)";
        var sb = new StringBuilder();
        if (value is IEnumerable items)
        {
            sb.Append(Name(type)).Append(" [");
            bool first = true;
            foreach (var item in items)
            {
                if (!first) sb.Append(", ");
                first = false;
                sb.Append(Describe(item, depth + 1, seen));
            }
            return sb.Append(']').ToString();
        }
        sb.Append(Name(type)).Append(" {");
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(AllDeclared | BindingFlags.Instance))
                sb.Append(' ').Append(f.Name).Append('=').Append(Describe(f.GetValue(value), depth + 1, seen));
        }
        return sb.Append(" }").ToString();
    }
}
