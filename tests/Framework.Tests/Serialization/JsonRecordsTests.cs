/*
 * Fixes the JSON form that JsonRecords gives to plain classes and how forgiving it is when
 * reading. Record, its base and Inner bring together the kinds of member that matter, with
 * defaults that are easy to tell from values read. The writing tests compare the text as a whole,
 * so order and spacing count; the reading tests feed partial, null-filled or wrong documents.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Nimbra.Serialization;

namespace Nimbra.Tests.Serialization;

public class JsonRecordsTests
{
    public class Inner
    {
        public int x = 1;
        public string label = "in";
    }

    /// <summary>
    /// The names are not in alphabetical order, so sorted output would fail the order test.
    /// </summary>
    public class BaseRecord
    {
        public int zeta = 1;
        public string alpha = "a";
    }

    public enum Mode { Null, Soft, Force }

    public class Record : BaseRecord
    {
        public int middle = 2;
        public string name { get; set; } = "n";
        public Inner inner = new();
        public List<int> list = [7];
        public Mode mode = Mode.Soft;
        public int[] array = [];
        public List<Inner> items = [];
        [JsonIgnore] public int ignored = 9;
        [JsonInclude] internal int hidden = 3;
        /// <summary>
        /// Has no setter and is left out: the expected texts hold no Computed with 20.
        /// </summary>
        public int Computed => middle * 10;
        /// <summary>
        /// Left out although it can be set; name already carries the value, and writing both would
        /// store it twice.
        /// </summary>
        public string Shown { get => name; set => name = value; }
    }

    [Fact]
    public void Members_are_written_compactly_in_declaration_order_base_first()
    {
        // The property name keeps its place between the fields around it, mode is written as its
        // number, and the internal field appears because of its attribute.
        Assert.Equal(
            """{"zeta":1,"alpha":"a","middle":2,"name":"n","inner":{"x":1,"label":"in"},"list":[7],"mode":1,"array":[],"items":[],"hidden":3}""",
            JsonRecords.ToJson(new Record()));
    }

    [Fact]
    public void Absent_texts_records_and_lists_are_written_empty_never_null()
    {
        var record = new Record { alpha = null!, name = null!, inner = null!, list = null!, array = null!, items = null! };
        // A null record is written as a new one with its own defaults, hence x 1 and label "in"
        // and not an empty object.
        Assert.Equal(
            """{"zeta":1,"alpha":"","middle":2,"name":"","inner":{"x":1,"label":"in"},"list":[],"mode":1,"array":[],"items":[],"hidden":3}""",
            JsonRecords.ToJson(record));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_defaults_of_missing_ones()
    {
        // Names are matched by case, so "Name" counts as unknown. The partial inner object changes
        // label and leaves x at 1.
        var record = JsonRecords.FromJson<Record>("""{"middle":5,"unknown":{"deep":[1,2]},"inner":{"label":"z"},"Name":"wrong case"}""")!;

        Assert.Equal(5, record.middle);
        Assert.Equal(1, record.zeta);
        Assert.Equal("a", record.alpha);
        Assert.Equal("n", record.name);
        Assert.Equal(1, record.inner.x);
        Assert.Equal("z", record.inner.label);
        Assert.Equal([7], record.list);
        Assert.Equal(9, record.ignored);
    }

    [Fact]
    public void A_list_in_the_document_replaces_the_default_one()
    {
        // The default list holds 7; adding to it would give 7, 1, 2, and an empty list in the
        // document would leave the 7 in place.
        Assert.Equal([1, 2], JsonRecords.FromJson<Record>("""{"list":[1,2]}""")!.list);
        Assert.Empty(JsonRecords.FromJson<Record>("""{"list":[]}""")!.list);
    }

    [Fact]
    public void Nulls_in_the_document_read_as_empty_texts_records_and_lists()
    {
        // A null record reads as a new Inner with x 1, but a null text reads as empty and not as
        // the member's default "in".
        var record = JsonRecords.FromJson<Record>("""{"alpha":null,"inner":null,"list":null,"array":null,"items":[{"label":null}]}""")!;

        Assert.Equal("", record.alpha);
        Assert.NotNull(record.inner);
        Assert.Equal(1, record.inner.x);
        Assert.Empty(record.list);
        Assert.Empty(record.array);
        Assert.Equal("", record.items[0].label);
    }

    [Fact]
    public void Persian_text_is_written_as_it_is_and_read_back()
    {
        // The quotes and the line break still have to be escaped, which the round trip checks
        // along with the Persian letters.
        var inner = new Inner { label = "سلام «تیکو» ۱۲۳ \"quoted\"\n" };
        string json = JsonRecords.ToJson(inner);

        Assert.Contains("سلام «تیکو» ۱۲۳", json);
        Assert.Equal(inner.label, JsonRecords.FromJson<Inner>(json)!.label);
    }

    [Fact]
    public void Anonymous_bodies_keep_their_members_in_order()
    {
        // These properties have no setter either, yet they are written, unlike Computed in Record.
        Assert.Equal("""{"nickname":"x","score":3}""", JsonRecords.ToJson(new { nickname = "x", score = 3 }));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"middle\":")]
    [InlineData("{\"middle\":\"five\"}")]
    [InlineData("[1,2]")]
    public void TryFromJson_is_false_for_what_is_not_the_record(string? json)
    {
        // The text "null" is valid JSON but yields no record, so it counts as a failure like the
        // cut-off text, the wrong type and the array.
        Assert.False(JsonRecords.TryFromJson<Record>(json, out _));
    }

    [Fact]
    public void FromJson_reports_a_malformed_text_as_a_json_error()
    {
        // The text is well formed; what fails is a number where the inner object belongs.
        Assert.Throws<JsonException>(() => JsonRecords.FromJson<Record>("{\"inner\":5}"));
    }

    [Fact]
    public void The_shared_options_cannot_be_changed_by_a_caller()
    {
        // The options serve every caller, so a change by one would alter the form of the others'
        // records.
        Assert.Throws<InvalidOperationException>(() => JsonRecords.Options.WriteIndented = true);
    }
}
