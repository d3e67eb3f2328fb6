using System.Buffers;
using System.Text;
using System.Text.Json;
using static Stackfort.Game.SaveManager;

namespace Stackfort.Game.Tests.Persistence;

public sealed class SavedGameJsonTests
{
    private static ModuleData Module(int type, int x, int y, float health, params (string Name, int Level)[] upgrades)
    {
        var m = new ModuleData { type = type, position = new CellPos(x, y), Health = health };
        foreach ((string name, int level) in upgrades) m.Upgrades.Add(new UpgradeData(name, level));
        return m;
    }

    public static TheoryData<string, ModuleDataListClass> Lists() => new()
    {
        { "empty", new ModuleDataListClass() },
        { "one bare module", new ModuleDataListClass { ModuleDataList = { Module(0, 3, -14, 100f) } } },
        {
            "odd numbers and names",
            new ModuleDataListClass
            {
                ModuleDataList =
                {
                    Module(1, 4, -13, float.NaN, ("Range", 3), ("Rotation Speed", 0)),
                    Module(2, 5, -12, -0f, ("Health", 2), ("<b>\"Bank\" & co</b>", 1)),
                    Module(3, -2147483648, 2147483647, 1e-7f, ("Énergie ↑", 3)),
                    Module(0, 0, 0, float.PositiveInfinity),
                    Module(0, 0, 1, 3.4028235e38f, ("Firerate", -1)),
                },
            }
        },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheGeneratedWriterWritesWhatTheRecordsHelperWritesAndTheStrictReadTakesItBack(string _, ModuleDataListClass list)
    {
        string generated = SavedGameJson.ToJson(list);
        Assert.Equal(JsonRecords.ToJson(list), generated);
        // The wave end's writer, into a buffer that held a longer list before: exactly the same bytes.
        var buffer = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? json = null;
        SavedGameJson.Write(LongList(), buffer, ref json);
        SavedGameJson.Write(list, buffer, ref json);
        Assert.Equal(generated, Encoding.UTF8.GetString(buffer.WrittenSpan));
        Assert.True(JsonRecords.TryFromJsonStrict(generated, out ModuleDataListClass? back, out string error), error);
        Assert.Equal(JsonRecords.ToJson(list), JsonRecords.ToJson(back));
    }

    private static ModuleDataListClass LongList()
    {
        var list = new ModuleDataListClass();
        for (int floor = 0; floor < 35; floor++)
            for (int x = 3; x <= 5; x++)
                list.ModuleDataList.Add(Module((floor + x) % 4, x, floor - 14, 100f + floor * 13.37f, ("Health", 3), ("Firerate", floor % 4), ("Range", 2)));
        return list;
    }

    [Fact]
    public void AWholeLateGameTowerIsWrittenTheSameWay()
    {
        ModuleDataListClass list = LongList();
        Assert.Equal(JsonRecords.ToJson(list), SavedGameJson.ToJson(list));
        var buffer = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? json = null;
        SavedGameJson.Write(list, buffer, ref json);
        Assert.Equal(JsonRecords.ToJson(list), Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
