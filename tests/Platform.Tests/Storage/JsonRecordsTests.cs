/*
 * Pins the JSON text that JsonRecords writes and what its lenient and strict reads accept. The
 * nested types supply the shapes: lists of records within records, fields mixed with properties
 * over a base type, and a float beside a double. Write tests compare whole strings, so member
 * order and number form are part of what must stay stable. Read tests feed hand-made text and
 * check the exception, the error text or the defaults left in place. The strict tests damage one
 * constant text that is first shown to be readable.
 */
using System.Text.Json;

namespace Stackfort.Platform.Tests.Storage;

public sealed class JsonRecordsTests
{
    // Shaped like the saved game's module list: public fields only, nested lists of records.
    public sealed class ModuleListRecord
    {
        public List<ModuleRecord> ModuleDataList = new();
    }

    public sealed class ModuleRecord
    {
        public int type;
        public CellPos position;
        /// <summary>
        /// A record read without this member keeps 100, since the initializer runs before the text
        /// is applied.
        /// </summary>
        public float Health = 100;
        public List<UpgradeRecord> Upgrades = new();
    }

    public sealed class UpgradeRecord
    {
        public string Name = "";
        public int Level;
    }

    public enum Kind
    {
        /// <summary>
        /// Written by value, counted from 0 here, so inserting a name before Repairer would change
        /// its number from 2.
        /// </summary>
        Cannon,
        Flamer,
        Repairer,
        Bank,
    }

    // Fields and properties interleaved, declared out of alphabetical order, on top of a base type.
    public class BaseRecord
    {
        public int zBase;
    }

    public sealed class MixedRecord : BaseRecord
    {
        public string zulu = "";
        public int Alpha { get; set; }
        public Kind kind;
        public double Mike { get; set; }
        public int[] numbers = [];
        public bool bravo;
        /// <summary>
        /// Has no setter: it is written as zBase + 1, and the lenient read must pass over it
        /// without an error.
        /// </summary>
        public int Computed => zBase + 1;
    }

    public sealed class Numbers
    {
        public float f;
        public double d;
    }

    [Fact]
    public void ASavedModuleListIsWrittenMemberByMemberInDeclaredOrder()
    {
        var list = new ModuleListRecord
        {
            ModuleDataList =
            {
                new ModuleRecord
                {
                    type = 1,
                    position = new CellPos(3, -14),
                    Health = 87.5f,
                    Upgrades = { new UpgradeRecord { Name = "Health", Level = 2 }, new UpgradeRecord { Name = "Range", Level = 0 } },
                },
                new ModuleRecord { type = 3, position = new CellPos(5, -9) },
            },
        };

        string json = JsonRecords.ToJson(list);

        // The second module sets neither Health nor Upgrades, yet 100 and an empty list appear:
        // defaults are written, not left out. Z is 0 because only two coordinates were given.
        Assert.Equal(
            "{\"ModuleDataList\":["
            + "{\"type\":1,\"position\":{\"X\":3,\"Y\":-14,\"Z\":0},\"Health\":87.5,\"Upgrades\":[{\"Name\":\"Health\",\"Level\":2},{\"Name\":\"Range\",\"Level\":0}]},"
            + "{\"type\":3,\"position\":{\"X\":5,\"Y\":-9,\"Z\":0},\"Health\":100,\"Upgrades\":[]}"
            + "]}",
            json);

        ModuleListRecord back = JsonRecords.FromJson<ModuleListRecord>(json)!;
        Assert.Equal(2, back.ModuleDataList.Count);
        ModuleRecord m = back.ModuleDataList[0];
        Assert.Equal(1, m.type);
        Assert.Equal(new CellPos(3, -14), m.position);
        Assert.Equal(87.5f, m.Health);
        Assert.Equal(["Health", "Range"], m.Upgrades.ConvertAll(u => u.Name));
        Assert.Equal([2, 0], m.Upgrades.ConvertAll(u => u.Level));
        Assert.Equal(new CellPos(5, -9), back.ModuleDataList[1].position);
        Assert.Empty(back.ModuleDataList[1].Upgrades);
    }

    [Fact]
    public void FieldsAndPropertiesKeepTheirDeclaredOrderBaseTypeFirstAndEnumsAreNumbers()
    {
        var record = new MixedRecord { zBase = 4, zulu = "z", Alpha = 2, kind = Kind.Repairer, Mike = 0.5, numbers = [3, 1, 2], bravo = true };

        string json = JsonRecords.ToJson(record);

        // zBase leads as the base type's member, Repairer is written as 2, and Computed is 4 + 1 =
        // 5.
        Assert.Equal("{\"zBase\":4,\"zulu\":\"z\",\"Alpha\":2,\"kind\":2,\"Mike\":0.5,\"numbers\":[3,1,2],\"bravo\":true,\"Computed\":5}", json);
        MixedRecord back = JsonRecords.FromJson<MixedRecord>(json)!;
        // Comparing the two texts covers each written member at once, the array's contents
        // included.
        Assert.Equal(JsonRecords.ToJson(record), JsonRecords.ToJson(back));
    }

    /// <summary>
    /// The rows hold rounding cases, the smallest and largest subnormals, both extremes, negative
    /// zero and the non-finite values. 16777217f is 2^24 + 1, which a float cannot hold, so the
    /// value tested is 16777216; the double beside it, 2^53 + 1, rounds down to 9007199254740992 in
    /// the same way.
    /// </summary>
    public static TheoryData<float, double> NumberEdges => new()
    {
        { 0.1f, 0.1 },
        { 0.35f, 1.0 / 3.0 },
        { 87.5f, -2.5e-300 },
        { float.Epsilon, double.Epsilon },
        { 1.1754942e-38f, 2.2250738585072009e-308 },
        { float.MaxValue, double.MaxValue },
        { float.MinValue, double.MinValue },
        { -0f, -0.0 },
        { 16777217f, 9007199254740993.0 },
        { float.NaN, double.NaN },
        { float.PositiveInfinity, double.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(NumberEdges))]
    public void FloatsAndDoublesRoundTripToTheSameBitsWhateverTheCulture(float f, double d)
    {
        // Under a decimal comma, a conversion that followed the current culture would write 0,1
        // and break the JSON.
        StoreTesting.WithCommaDecimalCulture(() =>
        {
            Numbers back = JsonRecords.FromJson<Numbers>(JsonRecords.ToJson(new Numbers { f = f, d = d }))!;
            // Bits are compared because ordinary equality treats -0 and 0 as equal and cannot tell
            // one NaN pattern from another.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.f));
            Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back.d));
        });
    }

    [Fact]
    public void NumbersAreWrittenInTheirShortestInvariantForm()
    {
        StoreTesting.WithCommaDecimalCulture(() =>
        {
            // The float must be shortened as a float: widened to a double first, 0.1f would come
            // out as 0.10000000149011612.
            Assert.Equal("{\"f\":0.1,\"d\":0.35}", JsonRecords.ToJson(new Numbers { f = 0.1f, d = 0.35 }));
            // JSON has no number for NaN, so it is written as a string.
            Assert.Equal("{\"f\":-1.5E-07,\"d\":\"NaN\"}", JsonRecords.ToJson(new Numbers { f = -1.5e-7f, d = double.NaN }));
        });
    }

    /// <summary>
    /// Besides empty and cut-off text, the cases give a string or a fraction for an int, an object
    /// for a list, an array for a position, a list as the root, text after the root and a trailing
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("{\"ModuleDataList\":[{\"type\":\"cannon\"}]}")]
    [InlineData("{\"ModuleDataList\":[{\"type\":1.5}]}")]
    [InlineData("{\"ModuleDataList\":{\"type\":1}}")]
    [InlineData("{\"ModuleDataList\":[{\"position\":[3,4]}]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ModuleDataList\":[]} trailing")]
    [InlineData("{\"ModuleDataList\":[],}")]
    public void MalformedTextThrowsAJsonExceptionOrTryReportsWhy(string json)
    {
        var e = Assert.Throws<JsonException>(() => JsonRecords.FromJson<ModuleListRecord>(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));

        Assert.False(JsonRecords.TryFromJson(json, out ModuleListRecord? value, out string error));
        Assert.Null(value);
        // Both forms give the same message, so the explanation does not depend on which one a
        // caller uses.
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void NullTextIsMalformedButTheJsonLiteralNullReadsAsNull()
    {
        Assert.Throws<JsonException>(() => JsonRecords.FromJson<ModuleListRecord>(null!));
        Assert.False(JsonRecords.TryFromJson(null!, out ModuleListRecord? _, out string error));
        Assert.NotEmpty(error);

        // The literal null is valid JSON, so a successful read can still yield null and a caller
        // has to check the value as well as the result.
        Assert.Null(JsonRecords.FromJson<ModuleListRecord>("null"));
        Assert.True(JsonRecords.TryFromJson("null", out ModuleListRecord? value, out error));
        Assert.Null(value);
        Assert.Equal("", error);
    }

    [Fact]
    public void MissingMembersKeepTheirDefaultsAndUnknownOnesAreSkipped()
    {
        // The unknown member holds an object with an array inside, so the reader must skip a whole
        // subtree and not just one token.
        ModuleRecord m = JsonRecords.FromJson<ModuleRecord>("{\"type\":2,\"extra\":{\"a\":[1]}}")!;
        Assert.Equal(2, m.type);
        Assert.Equal(100, m.Health);
        Assert.Empty(m.Upgrades);
        Assert.Equal(new CellPos(0, 0), m.position);
    }

    /// <summary>
    /// Each object names all its members once, Z included, because the strict read refuses a text
    /// that lacks one.
    /// </summary>
    private const string WholeList = "{\"ModuleDataList\":[{\"type\":1,\"position\":{\"X\":4,\"Y\":-9,\"Z\":0},\"Health\":55.5,\"Upgrades\":[{\"Name\":\"Health\",\"Level\":2}]}]}";

    /// <summary>
    /// A renamed member is both missing and unknown. The Extra row is only unknown, the doubled
    /// type only repeated and the removed Y only missing. The last row has the right members but
    /// gives an int a fraction, which must be refused too.
    /// </summary>
    [Theory]
    [InlineData("ModuleDataList", "ModuleDataLisv")]
    [InlineData("\"type\"", "\"typu\"")]
    [InlineData("\"Health\"", "\"Hmalth\"")]
    [InlineData("Upgrades", "Upgradds")]
    [InlineData("\"Level\"", "\"Lmvel\"")]
    [InlineData("\"Name\"", "\"Namu\"")]
    [InlineData("\"Z\":0", "\"[\":0")]
    [InlineData("\"Level\":2}", "\"Level\":2,\"Extra\":1}")]
    [InlineData("\"type\":1,", "\"type\":1,\"type\":3,")]
    [InlineData("\"Y\":-9,", "")]
    [InlineData("\"Level\":2", "\"Level\":2.5")]
    public void TheStrictReadRefusesAnyMissingUnknownOrRepeatedMember(string part, string damaged)
    {
        // The undamaged text has to pass first, or a refusal below could have some other cause.
        Assert.True(JsonRecords.TryFromJsonStrict(WholeList, out ModuleListRecord? whole, out string fine), fine);
        Assert.Equal(55.5f, whole!.ModuleDataList[0].Health);
        Assert.Equal(new CellPos(4, -9), whole.ModuleDataList[0].position);
        // Replace changes each occurrence: for "Health" that is the member name and also the
        // upgrade's Name value. Only the changed member name is a reason to refuse the text.
        string text = WholeList.Replace(part, damaged);
        // Catches a case whose part no longer occurs in the constant, which would leave the text
        // undamaged.
        Assert.NotEqual(WholeList, text);

        Assert.False(JsonRecords.TryFromJsonStrict(text, out ModuleListRecord? value, out string error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TheStrictReadTakesBackWhatTheWriterWrote()
    {
        // Writer and strict read must agree on the set of members: if the writer left out a
        // default such as Z = 0, its own text would be refused.
        var list = new ModuleListRecord { ModuleDataList = { new ModuleRecord { type = 3, position = new CellPos(5, -12), Health = 7.25f, Upgrades = { new UpgradeRecord { Name = "Firerate", Level = 3 } } } } };
        Assert.True(JsonRecords.TryFromJsonStrict(JsonRecords.ToJson(list), out ModuleListRecord? back, out string error), error);
        Assert.Equal(JsonRecords.ToJson(list), JsonRecords.ToJson(back));
    }
}
