/*
 * Pins down how JsonRecord writes an object's fields as JSON and reads them back. ToJson and
 * FromJson make the round trip, while FromJsonOverwrite fills an existing object and changes
 * nothing if any field is bad. FromJsonOverwriteFieldByField is the lenient reader: it skips a bad
 * field, notes the problem in a list and applies the rest, yet still throws when the text as a
 * whole is no object. The nested sample types supply one field of each supported kind, and their
 * initial values are the expected values in many tests.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Persistence;

public class JsonRecordTests
{
    /// <summary>
    /// The numbers have gaps, so writing a member's position instead of its value would show: Angry
    /// is 2 but stands at position 1.
    /// </summary>
    public enum Mood { Calm = 0, Angry = 2, Happy = 7 }

    public class Reward
    {
        public int type = 1;
        public float value = 1.5f;
    }

    /// <summary>
    /// The protected field must stay out of the text, and the inherited id must come before the
    /// fields of the derived class.
    /// </summary>
    public class BaseRecord
    {
        protected string key = "hidden";
        public int id = 3;
    }

    public class Record : BaseRecord
    {
        public double money = 100;
        public bool done;
        public Mood mood = Mood.Angry;
        public string name = "Ugg";
        public float playingTime = 0.25f;
        public Reward rewardItem = new();
        public int[] levels = { 1, 2 };
        public List<double> history = new();
        /// <summary>
        /// A computed property, not a field, so it must not appear in the JSON.
        /// </summary>
        public double notSaved => money * 2;
    }

    [Fact]
    public void Public_fields_are_written_in_declaration_order_with_enumerations_as_numbers()
    {
        string json = JsonRecord.ToJson(new Record());
        Assert.Equal(
            "{\"id\":3,\"money\":100,\"done\":false,\"mood\":2,\"name\":\"Ugg\",\"playingTime\":0.25," +
            "\"rewardItem\":{\"type\":1,\"value\":1.5},\"levels\":[1,2],\"history\":[]}", json);
    }

    /// <summary>
    /// Values that a careless number format loses: long fractions, the largest and the smallest
    /// positive double, negative zero, and the non-finite values that standard JSON has no number
    /// for.
    /// </summary>
    public static readonly TheoryData<double> TrickyDoubles = new()
    {
        0.1, 1.0 / 3.0, 1e15, 1.7976931348623157e308, double.Epsilon, -0.0, 123456789.12345678, double.NaN, double.PositiveInfinity,
    };

    [Theory]
    [MemberData(nameof(TrickyDoubles))]
    public void Doubles_read_back_bit_for_bit(double value)
    {
        // The float field gets a tricky value too: the largest double divided by 7 becomes
        // infinity as a float, and double.Epsilon divided by 7 becomes zero.
        var r = new Record { money = value, playingTime = (float)(value / 7) };
        var back = JsonRecord.FromJson<Record>(JsonRecord.ToJson(r));
        // Bits are compared because -0.0 equals 0.0 in an ordinary comparison, which would hide a
        // lost sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.money));
        Assert.Equal(BitConverter.SingleToInt32Bits(r.playingTime), BitConverter.SingleToInt32Bits(back.playingTime));
    }

    [Fact]
    public void Fields_absent_from_the_text_keep_their_values_and_unknown_names_are_ignored()
    {
        var r = new Record { money = 5, name = "Kept" };
        // The text sets the type of rewardItem but not its value. The 9 survives only if the
        // nested object is filled in place; a new Reward would hold 1.5.
        r.rewardItem.value = 9f;
        JsonRecord.FromJsonOverwrite("{\"done\":true,\"mood\":7,\"rewardItem\":{\"type\":4},\"futureField\":[1,{}]}", r);
        Assert.True(r.done);
        Assert.Equal(Mood.Happy, r.mood);
        Assert.Equal(5, r.money);
        Assert.Equal("Kept", r.name);
        Assert.Equal(4, r.rewardItem.type);
        Assert.Equal(9f, r.rewardItem.value);
    }

    /// <summary>
    /// The second argument is the path the error must name, down to a nested field or an array
    /// index. 99999999999 is a whole number but does not fit a 32-bit int.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":\"lots\"}", "money")]
    [InlineData("{\"id\":1.5}", "id")]
    [InlineData("{\"done\":1}", "done")]
    [InlineData("{\"rewardItem\":{\"value\":\"x\"}}", "rewardItem.value")]
    [InlineData("{\"levels\":[1,\"two\"]}", "levels[1]")]
    [InlineData("{\"id\":99999999999}", "id")]
    public void A_mistyped_field_is_refused_by_name_and_changes_nothing(string json, string field)
    {
        var r = new Record { money = 5 };
        // Puts a valid name before the bad field, as in {"name":"Changed","id":1.5}. A reader that
        // assigned fields as it went would have changed the name before failing.
        var ex = Assert.Throws<FormatException>(() => JsonRecord.FromJsonOverwrite("{\"name\":\"Changed\"," + json.Substring(1), r));
        Assert.Contains($"'{field}'", ex.Message);
        Assert.Equal("Ugg", r.name);
        Assert.Equal(5, r.money);
    }

    /// <summary>
    /// "[]" and "null" are valid JSON, but neither is an object, so they are refused like the
    /// broken texts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"money\":1")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Text_that_is_not_a_json_object_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => JsonRecord.FromJsonOverwrite(json, new Record()));
    }

    // The reader a load uses: the table of hostile fields, each costing that field alone.
    [Theory]
    [InlineData("{\"money\":\"lots\",\"done\":true}", "money: expected a number", 100.0)]
    [InlineData("{\"money\":NaN,\"done\":true}", null, double.NaN)]
    [InlineData("{\"money\":-Infinity,\"done\":true}", null, double.NegativeInfinity)]
    [InlineData("{\"money\":5,\"money\":6,\"done\":true}", "money: given more than once", 6.0)]
    [InlineData("{\"money\":7,\"id\":1.5,\"done\":true}", "id: expected a whole number", 7.0)]
    [InlineData("{\"money\":7,\"rewardItem\":{\"type\":\"x\"},\"done\":true}", "rewardItem: ", 7.0)]
    [InlineData("{ \"name\" : \"a,}\\\"b\" , \"money\" : 8 , \"done\" : true }", null, 8.0)]
    public void Read_field_by_field_a_bad_field_costs_only_itself(string json, string? problem, double money)
    {
        var r = new Record();
        var problems = new List<string>();
        // In each case "done" comes last, so its being true shows that reading went on past the
        // bad field. A refused money keeps its initial 100, and of two money entries the later
        // one, 6, wins although it is reported.
        JsonRecord.FromJsonOverwriteFieldByField(json, r, problems);
        Assert.Equal(money, r.money);
        Assert.True(r.done);
        // Assert.Single also checks that one bad field gives exactly one problem.
        if (problem == null) Assert.Empty(problems);
        else Assert.StartsWith(problem, Assert.Single(problems));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"money\":5")]
    [InlineData("{\"money\":5}}")]
    [InlineData("[{\"money\":5}]")]
    [InlineData("{\"money\":}")]
    public void Read_field_by_field_a_text_that_is_no_object_changes_nothing(string json)
    {
        var r = new Record();
        // Some of these texts hold a good money field before the damage, so the structure has to
        // be checked before the first assignment.
        Assert.Throws<FormatException>(() => JsonRecord.FromJsonOverwriteFieldByField(json, r, new List<string>()));
        // Comparing the JSON of both records covers all their saved fields at once.
        Assert.Equal(JsonRecord.ToJson(new Record()), JsonRecord.ToJson(r));
    }
}
