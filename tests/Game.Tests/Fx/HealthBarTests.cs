/*
 * Checks when a health bar shows, how wide it draws, how it follows its owner and where it ends up
 * when the owner dies. Spawn builds either a module or an enemy from a template path and returns
 * the owner, its Destructible and its bar together. The theories run over Owners, so the same
 * expectations hold for destroyed modules and pooled enemies alike. After the first frame the bar
 * hangs under Misc and no longer under its owner, so tests keep the reference Spawn gives them.
 */
using Stackfort.Game.Tests.Enemies;

namespace Stackfort.Game.Tests.Fx;

/// <summary>The bars over damaged modules and enemies, through the real templates in the "Game" scene.</summary>
public sealed class HealthBarTests : IDisposable
{
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GameHarness H => _kit.H;

    /// <summary>
    /// A path added here goes through three theories; one that does not begin with the module
    /// prefix is spawned as an enemy.
    /// </summary>
    public static TheoryData<string> Owners => new()
    {
        ModuleTemplates.CannonPath,
        ModuleTemplates.BankPath,
        EnemyTemplates.GruntPath,
        EnemyTemplates.QueenPath,
    };

    /// <summary>A module or an enemy standing still, its first frame run; the bar found wherever it went.</summary>
    private (SceneObject Owner, Destructible Health, HealthBar Bar) Spawn(string path, int wave = 0)
    {
        SceneObject owner;
        if (path.StartsWith("Prefabs/Modules/", StringComparison.Ordinal))
        {
            owner = H.World.Instantiate(path, null, new Vec3(4.5f, -13.5f, 0f));
        }
        else
        {
            EnemyManager.currentWave = wave;
            BaseEnemy e = _kit.Spawn(path, new Vec3(4.5f, -5f, 0f));
            e.isMovementOverridenInt = 1;
            owner = e.Owner;
        }
        // The bar has to be fetched before the step: in its first frame it moves under Misc, and a
        // search below the owner would then miss it.
        HealthBar bar = owner.GetComponentInChildren<HealthBar>(includeInactive: true)!;
        H.Step();
        return (owner, owner.GetComponent<Destructible>()!, bar);
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void TheBarIsHiddenAtFullHealthAndShowsTheHealthLeftFromTheFirstHit(string path)
    {
        (SceneObject owner, Destructible health, HealthBar bar) = Spawn(path);
        Assert.Same(GameManager.Misc, bar.Owner.Parent);
        Assert.False(bar.Owner.ActiveSelf);
        Vec3 full = bar.originalForegroundScale;
        Assert.True(full.X > 0f);

        // The assertions follow without a step, so writing Health must update the bar at once. A
        // quarter of the health gives a quarter of the original X scale, with Y untouched.
        health.Health = health.MaxHealth * 0.25f;
        Assert.True(bar.Owner.ActiveInHierarchy);
        Assert.True(bar.Enabled);
        Assert.Equal(full.X * 0.25f, bar.foreground!.LocalScale.X, 4);
        Assert.Equal(full.Y, bar.foreground.LocalScale.Y);

        // Healed back to full it hides again; the next hit shows it again.
        health.Health = health.MaxHealth;
        Assert.False(bar.Owner.ActiveSelf);
        health.Health = health.MaxHealth * 0.5f;
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Equal(full.X * 0.5f, bar.foreground.LocalScale.X, 4);

        // A bar never draws wider than full, nor backward below nothing.
        health.Health = health.MaxHealth * 1e-6f;
        Assert.InRange(bar.foreground.LocalScale.X, 0f, full.X);
    }

    /// <summary>
    /// Evolution at wave 18 raises the maximum above the template's value. Current health has to
    /// rise with it, or the fresh enemy would count as damaged and show its bar.
    /// </summary>
    [Fact]
    public void AnEnemyRaisedByItsEvolutionAtSpawnKeepsItsBarHidden()
    {
        (_, Destructible health, HealthBar bar) = Spawn(EnemyTemplates.ChunkyPath, wave: 18);
        Assert.True(health.MaxHealth > EnemyTemplates.Chunky.Health);
        Assert.Equal(health.MaxHealth, health.Health);
        Assert.False(bar.Owner.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void TheBarFollowsItsOwnerLevelAndAtItsOffsetWhileTheOwnerMovesAndTurns(string path)
    {
        (SceneObject owner, Destructible health, HealthBar bar) = Spawn(path);
        Vec3 offset = bar.originalOffset;
        Assert.True(offset.Y > 0.2f, "the bar sits above its owner");
        // Damage makes the bar visible before it is followed.
        health.Health = health.MaxHealth * 0.6f;

        for (int i = 1; i <= 10; i++)
        {
            // Owner and bar are compared after a single step, so a bar trailing by one frame would
            // fail. The owner turns up to 170 degrees while the offset is added along the world
            // axes, so the bar must neither tilt nor circle around it.
            owner.Position += new Vec3(0.1f, -0.2f, 0f);
            owner.Rotation = 17f * i;
            H.Step();
            Assert.Equal(0f, bar.Owner.Rotation);
            Assert.Equal(owner.Position.X + offset.X, bar.Owner.Position.X, 4);
            Assert.Equal(owner.Position.Y + offset.Y, bar.Owner.Position.Y, 4);
        }
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void TheBarGoesWithItsOwner(string path)
    {
        (SceneObject owner, Destructible health, HealthBar bar) = Spawn(path);
        health.Health = health.MaxHealth * 0.5f;
        H.Step();
        health.Kill();
        H.Step();
        // Owners without a pool are destroyed and take the bar along, even though it was parented
        // elsewhere.
        if (owner.Pool == null)
        {
            Assert.True(owner.IsDestroyed);
            Assert.True(bar.Owner.IsDestroyed);
            return;
        }
        // A pooled enemy takes its bar back to the pool with it, hidden.
        Assert.True(owner.IsInPool);
        // The bar returns to a child of the owner, two levels down, so the enemy's next life finds
        // it in place.
        Assert.Same(owner, bar.Owner.Parent!.Parent);
        Assert.False(bar.Owner.ActiveSelf);
    }
}
