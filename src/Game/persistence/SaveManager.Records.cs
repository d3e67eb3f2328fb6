using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>The records a saved match is made of, as the store holds them.</summary>
public sealed partial class SaveManager
{
    /// <summary>The whole saved match.</summary>
    public sealed class SaveData
    {
        /// <summary>The wave director's wave index plus one, as saved at a wave end.</summary>
        public int currentWave;

        public int TowerHeight;
        public float sideWaveChance;
        public float Coins;
        public float TowerHealth;

        /// <summary>Stored and read back; the loading does not use it.</summary>
        public bool IsSideWave;

        /// <summary>Filled when the record is read from the store.</summary>
        public int FloorPlusLeft;

        /// <summary>The placed modules; none when the store holds no list.</summary>
        public ModuleDataListClass? Modules;

        /// <summary>One entry per statistic, in registry order.</summary>
        public List<StatisticObj> Statistics = new();
    }

    /// <summary>The module list, stored as this one object.</summary>
    public sealed class ModuleDataListClass
    {
        public List<ModuleData> ModuleDataList = new();
    }

    public sealed class ModuleData
    {
        /// <summary>Module kind: cannon 0, flamer 1, repairer 2, bank 3.</summary>
        public int type;

        /// <summary>The module's tower cell.</summary>
        public CellPos position;

        public float Health = 100f;
        public List<UpgradeData> Upgrades = new();
    }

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

    public sealed class StatisticObj
    {
        public int Match;
        public bool isNewRecord;
    }
}
