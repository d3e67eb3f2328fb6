using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The physics layers and which pairs of them can overlap. This is the one place the matrix is written down:
///
/// | layer | name          | overlaps                                | what sits on it                                              |
/// |-------|---------------|-----------------------------------------|--------------------------------------------------------------|
/// | 0     | Default       | nothing                                 | scenery, tiles, sounds                                       |
/// | 5     | UI            | nothing                                 | buttons and panels (found by the pointer's ray)              |
/// | 8     | Modules       | EnemyBullets, ModuleSensors             | the modules in the tower                                     |
/// | 9     | Enemies       | CannonBullets, EnemySensors, FinishLine | every enemy                                                  |
/// | 10    | CannonBullets | Enemies                                 | cannon bullets and the flamer's damage areas                 |
/// | 11    | EnemyBullets  | Modules                                 | the shooter's bullets and the bomber's blast                 |
/// | 12    | EnemySensors  | Enemies                                 | the turrets' range circles (cannon, flamer)                  |
/// | 13    | FinishLine    | Enemies                                 | the line below the tower that lets no enemy through          |
/// | 14    | ModuleSensors | Modules                                 | the repairer's reach, the bomber's and the shooter's sensors |
///
/// The pointer's ray cast is not bound by the matrix: it asks for "Modules" and "UI" by mask.
/// </summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string UI = "UI";
    public const string Modules = "Modules";
    public const string Enemies = "Enemies";
    public const string CannonBullets = "CannonBullets";
    public const string EnemyBullets = "EnemyBullets";
    public const string EnemySensors = "EnemySensors";
    public const string FinishLine = "FinishLine";
    public const string ModuleSensors = "ModuleSensors";

    public const int DefaultLayer = 0;
    public const int UILayer = 5;
    public const int ModulesLayer = 8;
    public const int EnemiesLayer = 9;
    public const int CannonBulletsLayer = 10;
    public const int EnemyBulletsLayer = 11;
    public const int EnemySensorsLayer = 12;
    public const int FinishLineLayer = 13;
    public const int ModuleSensorsLayer = 14;

    public static void Register(Layers layers)
    {
        layers.Name(DefaultLayer, Default);
        layers.Name(UILayer, UI);
        layers.Name(ModulesLayer, Modules);
        layers.Name(EnemiesLayer, Enemies);
        layers.Name(CannonBulletsLayer, CannonBullets);
        layers.Name(EnemyBulletsLayer, EnemyBullets);
        layers.Name(EnemySensorsLayer, EnemySensors);
        layers.Name(FinishLineLayer, FinishLine);
        layers.Name(ModuleSensorsLayer, ModuleSensors);

        // Start from "nothing meets anything", then open exactly the pairs of the table above.
        for (int layer = 0; layer < 32; layer++) layers.CollideOnlyWith(layer);
        layers.SetCollision(ModulesLayer, EnemyBulletsLayer, true);
        layers.SetCollision(ModulesLayer, ModuleSensorsLayer, true);
        layers.SetCollision(EnemiesLayer, CannonBulletsLayer, true);
        layers.SetCollision(EnemiesLayer, EnemySensorsLayer, true);
        layers.SetCollision(EnemiesLayer, FinishLineLayer, true);
    }
}
