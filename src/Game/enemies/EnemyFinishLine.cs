using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The line below the tower that no enemy passes. Whatever touches it is taken for an enemy: it dies at once,
/// without reward, and the tower loses a twentieth of the enemy's maximum health plus five. The collision layers
/// make sure only enemies reach it.
/// </summary>
public sealed class EnemyFinishLine : Behaviour
{
    public delegate void EnemyReachedEvent(string typeTag, float towerHealthCharged);

    /// <summary>Raised for every enemy that reaches the line, with its kind and what it cost the tower.</summary>
    public static event EnemyReachedEvent? OnEnemyReached;

    static EnemyFinishLine()
    {
        StaticState.Register(() => OnEnemyReached = null);
    }

    protected override void OnTriggerBegin(TriggerArea other)
    {
        SceneObject enemy = other.Owner;
        Destructible? health = enemy.GetComponent<Destructible>();
        if (health == null)
        {
            World.Log.Warning($"EnemyFinishLine: '{enemy.Name}' reached the line without health; it is not an enemy and costs nothing.");
            return;
        }
        BaseEnemy? baseEnemy = enemy.GetComponent<BaseEnemy>();
        if (baseEnemy != null) baseEnemy.killCoinReward = 0f;
        health.Health = health.Health - health.Health;
        float charge = Charge(health.MaxHealth);
        GameManager.TowerHealth -= charge;
        OnEnemyReached?.Invoke(baseEnemy?.typeTag ?? "", charge);
    }

    /// <summary>What an enemy costs the tower: maximum health 100 costs 10, 19 costs 5, 45 costs 7.</summary>
    public static float Charge(float maxHealth) => MathF.Floor(maxHealth / 20f) + 5f;
}
