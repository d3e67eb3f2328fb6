namespace Stackfort.Game;

/// <summary>The match as it stood at the end of one wave (1-based): credits held, tower health, modules standing, enemies killed so far.</summary>
public readonly record struct WaveSample(int Wave, float Credits, float TowerHealth, int Modules, int EnemiesKilled);
