/*
 * Holds SavedGameJson to the output of JsonRecords, which acts as the reference: both must turn
 * the same list into the same JSON. ToJson is compared as text, and Write through the UTF-8 bytes
 * it leaves in a buffer. The lists are hand-picked edge cases, a generated tower and a sweep of
 * health values; the hand-picked ones are also read back strictly.
 */
using System.Buffers;
using System.Text;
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

    /// <summary>
    /// The string only labels the case in the test report; the theory discards it.
    /// </summary>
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
        {
            "missing parts and every character the encoder escapes",
            new ModuleDataListClass
            {
                ModuleDataList =
                {
                    null!,
                    new ModuleData { Upgrades = null! },
                    new ModuleData { Upgrades = { null!, new UpgradeData { Name = null! }, new UpgradeData { Name = "" } } },
                    Module(1, 1, 1, float.NegativeInfinity, ("a'b+c`d", 1), ("tab\tnew\nline\u0001\u007f", 2), ("back\\slash \"quote\"", 3)),
                    Module(2, 2, 2, 0.5f, ("😀 塔 ü", 1), ("Bank Efficency", 2), ("Rotation Speed", 3), ("x-y_z.w,(v)/u:t;s=r?q!p@o#n$m%l^k*j", 0)),
                },
            }
        },
        { "no list", new ModuleDataListClass { ModuleDataList = null! } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheGeneratedWriterWritesWhatTheRecordsHelperWritesAndTheStrictReadTakesItBack(string _, ModuleDataListClass list)
    {
        string generated = SavedGameJson.ToJson(list);
        Assert.Equal(JsonRecords.ToJson(list), generated);
        // The wave end's writer, into a buffer that held a longer list before: exactly the same bytes.
        var buffer = new ArrayBufferWriter<byte>();
        // Nothing here clears the buffer between the two calls, so Write has to: if it appended,
        // WrittenSpan would hold both lists and the comparison would fail.
        SavedGameJson.Write(LongList(), buffer);
        SavedGameJson.Write(list, buffer);
        Assert.Equal(generated, Encoding.UTF8.GetString(buffer.WrittenSpan));
        Assert.True(JsonRecords.TryFromJsonStrict(generated, out ModuleDataListClass? back, out string error), error);
        // Comparing the two lists as JSON avoids needing equality on the records, and covers null
        // entries and NaN health too.
        Assert.Equal(JsonRecords.ToJson(list), JsonRecords.ToJson(back));
    }

    /// <summary>
    /// Builds 35 floors of 3 modules, 105 in all, with y from -14 to 20. Types and Firerate levels
    /// cycle through 0 to 3: floor 2 at x 3 gets type 1, Firerate 2 and health 126.74.
    /// </summary>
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
        SavedGameJson.Write(list, buffer);
        Assert.Equal(JsonRecords.ToJson(list), Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    [Fact]
    public void EveryKindOfHealthIsWrittenAsTheJsonWriterWritesIt()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var random = new Random(18);
        var list = new ModuleDataListClass();
        float[] picked = [0f, -0f, 1f, 0.1f, 100f, 61.5f, 1e-7f, 1e7f, 123456.79f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 3e-39f];
        foreach (float health in picked) list.ModuleDataList.Add(Module(0, 0, 0, health));
        for (int i = 0; i < 3000; i++)
        {
            // Drawing raw bits instead of a range spreads the values over all exponents and both
            // signs, very small and very large alike.
            float health = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // Patterns with all exponent bits set, about 1 in 256, are NaN or infinity and are
            // skipped, so slightly fewer than 3000 modules get added; Lists covers those values.
            if (float.IsFinite(health)) list.ModuleDataList.Add(Module(random.Next(4), random.Next(-99, 99), random.Next(-99, 99), health));
        }
        var buffer = new ArrayBufferWriter<byte>();
        SavedGameJson.Write(list, buffer);
        Assert.Equal(JsonRecords.ToJson(list), Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
