/*
 * Pins down the JSON text PlainJson writes and how it reads text back into objects. Small nested
 * classes mix fields, properties, enums, lists and a dictionary, and their initial values reveal
 * whether a member was read or left alone. The tests compare exact text, read partial, empty and
 * invalid input, and finish with a full round trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmarsh.Engine.Platform;
using Xunit;

namespace Velmarsh.Engine.Tests.Platform;

public class PlainJsonTests
{
    public class Rank
    {
        public int BaseField = 1;
        public string BaseProp { get; set; } = "b";
        /// <summary>
        /// Has a value of its own, so it would show up in the expected text if the attribute were
        /// not respected.
        /// </summary>
        [JsonIgnore] public int Hidden = 99;
        public int BaseLast = 3;
    }

    public class Player : Rank
    {
        public string Name { get; set; } = "甲";
        public int Level = 2;
        public float Score { get; set; } = 1.5f;
        /// <summary>
        /// Computed and without a setter, yet still written. It comes after Active in the expected
        /// text although it is declared before it.
        /// </summary>
        public int Double => Level * 2;
        public bool Active = true;
    }

    /// <summary>
    /// Written as numbers, here 0 to 2, so reordering the names changes the meaning of stored text.
    /// </summary>
    public enum Mood { Calm, Uneasy, Afraid }

    public class Clue
    {
        public string Id = "";
        public Mood Mood;
        public List<int> Steps = new();
    }

    public class Profile
    {
        public string Name = "未命名";
        public long Coins;
        public double Ratio;
        public bool Vip;
        public Mood Mood = Mood.Calm;
        public Clue? Focus;
        public List<Clue> Clues = new();
        public int[] Chapters = Array.Empty<int>();
        public Dictionary<string, int> Flags = new();
        /// <summary>
        /// Starts with an entry to tell the cases apart: a missing member keeps it, while a list
        /// that is present must replace it, not add to it.
        /// </summary>
        public List<string> Notes { get; set; } = new() { "默认" };
    }

    [Fact]
    public void Writes_base_members_first_then_fields_and_properties_in_declaration_order()
    {
        Assert.Equal(
            """{"BaseField":1,"BaseProp":"b","BaseLast":3,"Name":"甲","Level":2,"Score":1.5,"Active":true,"Double":4}""",
            PlainJson.ToJson(new Player()));
    }

    [Fact]
    public void Writes_chinese_as_utf8_and_still_escapes_what_json_requires()
    {
        var json = PlainJson.ToJson(new Clue { Id = "门后的\"脚印\"\\线索\n" });
        // In a raw string the backslashes are part of the JSON itself. Mood and Steps are expected
        // as well, so default and empty values are not left out.
        Assert.Equal("""{"Id":"门后的\"脚印\"\\线索\n","Mood":0,"Steps":[]}""", json);
        Assert.Equal("门后的\"脚印\"\\线索\n", PlainJson.FromJson<Clue>(json)!.Id);
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_ignored()
    {
        // "Gone" holds nested objects and arrays, so the whole subtree has to be skipped for
        // "Clues" after it to be read. "Extra" checks the same inside a list element.
        var p = PlainJson.FromJson<Profile>("""{"Coins":7,"Gone":{"a":[1,{"b":2}]},"Clues":[{"Id":"c1","Extra":true}],"Old":"x"}""")!;
        Assert.Equal(7, p.Coins);
        Assert.Equal("未命名", p.Name);
        Assert.Equal(new[] { "默认" }, p.Notes);
        Assert.Equal("c1", Assert.Single(p.Clues).Id);
        Assert.Null(p.Focus);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t ")]
    public void Empty_text_gives_null(string? text)
    {
        Assert.Null(PlainJson.FromJson<Profile>(text));
        Assert.Null(PlainJson.FromJson(text, typeof(Profile)));
        // Empty text counts as success with a null value, so a true result alone does not mean
        // there is an object to use.
        Assert.True(PlainJson.TryFromJson<Profile>(text, out var value, out var error));
        Assert.Null(value);
        Assert.Null(error);
    }

    [Theory]
    [InlineData("{\"Coins\":")]
    [InlineData("{\"Coins\":\"many\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"Name\":\"a\"} trailing")]
    public void Invalid_json_throws_or_is_reported_by_try(string text)
    {
        // ThrowsAny also accepts exceptions derived from JsonException. The inputs are cut short,
        // of the wrong value type, an array in place of an object, and followed by extra text.
        Assert.ThrowsAny<JsonException>(() => PlainJson.FromJson<Profile>(text));
        Assert.False(PlainJson.TryFromJson<Profile>(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Nested_record_round_trips_with_enums_as_numbers()
    {
        // Coins is 2 to the power 40, too large for an int, so a narrowing on the way would show.
        var original = new Profile
        {
            Name = "侦探",
            Coins = 1L << 40,
            Ratio = 0.1,
            Vip = true,
            Mood = Mood.Afraid,
            Focus = new Clue { Id = "钥匙", Mood = Mood.Uneasy, Steps = { 3, 1 } },
            Clues = { new Clue { Id = "a" }, new Clue { Id = "b", Steps = { 9 } } },
            Chapters = new[] { 1, 2, 5 },
            Flags = { ["开门"] = 1, ["door2"] = 0 },
            Notes = new() { "一", "二" },
        };
        var json = PlainJson.ToJson(original);
        Assert.Contains("\"Mood\":2", json);
        var back = PlainJson.FromJson<Profile>(json)!;
        // Comparing the text again covers the written members that have no assertion of their own,
        // such as Notes and Chapters.
        Assert.Equal(json, PlainJson.ToJson(back));
        Assert.Equal(original.Coins, back.Coins);
        Assert.Equal(new[] { 3, 1 }, back.Focus!.Steps);
        Assert.Equal(Mood.Uneasy, back.Focus.Mood);
        Assert.Equal(1, back.Flags["开门"]);
        // The result is typed as object here, so ToJson has to write the members of the actual
        // Profile.
        Assert.Equal(json, PlainJson.ToJson(PlainJson.FromJson(json, typeof(Profile))));
    }
}
