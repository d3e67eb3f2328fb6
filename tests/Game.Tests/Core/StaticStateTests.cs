using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests.Core;

/// <summary>
/// After a match has been played, resetting the static state must leave every static field of every game type as
/// a freshly started process has it, so that a field someone adds without a reset is caught here.
/// </summary>
public sealed class StaticStateTests
{
    [Fact]
    public void AfterAPlayedMatchTheResetLeavesEveryStaticFieldAsAFreshProcessHasIt()
    {
        Dictionary<string, string> fresh = FreshProcessFields();

        using (GameHarness h = BuildPanelPlay.StartGame(dev: true))
        {
            // Touch every type first, so that each has registered its reset before the match changes anything.
            Describe(typeof(GameManager).Assembly);

            BuildPanelPlay.GrowTower(h, 7);
            BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.flamer);
            h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y - 1);
            h.StepUntil(() => EnemyManager.currentWave >= 0, 30f);
            h.StepSeconds(10f);
            GameManager.InitiateGameOver();
            h.StepSeconds(2f);
            Assert.Empty(h.Exceptions);
        }
        StaticState.ResetAll();

        Dictionary<string, string> after = Describe(typeof(GameManager).Assembly);
        string[] drifted = fresh.Keys.Where(k => after.GetValueOrDefault(k) != fresh[k])
            .Select(k => $"{k}: fresh {fresh[k]}, after the reset {after.GetValueOrDefault(k)}").ToArray();
        Assert.True(drifted.Length == 0, "Static fields the reset leaves changed:\n" + string.Join("\n", drifted));
        Assert.Equal(fresh.Count, after.Count);
    }

    /// <summary>The game's static fields as a new process has them: the game is loaded afresh, on its own.</summary>
    private static Dictionary<string, string> FreshProcessFields()
    {
        var context = new FreshContext(Path.GetDirectoryName(typeof(GameManager).Assembly.Location)!);
        try
        {
            return Describe(context.LoadFromAssemblyName(typeof(GameManager).Assembly.GetName()));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Loads the game and the engine again from their files; everything else is shared.</summary>
    private sealed class FreshContext(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(folder, name.Name + ".dll");
            return name.Name!.StartsWith("Stackfort.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>Every non-constant static field of every type, by "Type.field", as a text that says what it holds.</summary>
    private static Dictionary<string, string> Describe(Assembly game)
    {
        var fields = new Dictionary<string, string>();
        foreach (Type type in game.GetTypes())
        {
            // The registry of resets is the machinery itself: it fills as types come into use.
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name == nameof(StaticState)) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                fields[$"{type.FullName}.{f.Name}"] = DescribeValue(f.GetValue(null), 0);
            }
        }
        return fields;
    }

    /// <summary>Values and the contents of collections; other objects by their type only (their state is their own).</summary>
    private static string DescribeValue(object? value, int depth) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Delegate d => $"delegate of {d.GetInvocationList().Length}",
        IEnumerable items when depth < 2 => $"{value.GetType().Name}[{string.Join(", ", items.Cast<object?>().Select(i => DescribeValue(i, depth + 1)))}]",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().FullName ?? "",
    };
}
