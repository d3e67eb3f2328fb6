namespace Stackfort.Game;

/// <summary>One saved upgrade level of a module: the track's name and its level.</summary>
public sealed class UpgradeData
{
    public string Name = "";
    public int Level;

    public UpgradeData() { }

    public UpgradeData(string name, int level)
    {
        Name = name;
        Level = level;
    }
}
