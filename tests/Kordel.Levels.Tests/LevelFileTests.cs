/*
 * Checks reading, writing and fault reports of the level file, mostly by editing one good
 * two-level text and parsing the result. The strict calls, Parse and Load, throw a
 * LevelFileException at a fault, while ParseLenient and LoadLenient keep the sound levels and list
 * the faults as messages. The tests compare both on the same input, so the two must agree on the
 * wording. Those that save work in a uniquely named temporary folder and delete it afterwards.
 */
using Kordel.Levels;

namespace Kordel.Levels.Tests;

public class LevelFileTests
{
    private const string Source = "test.json";

    /// <summary>
    /// Level 0 spells out the tutorial fields, while level 1 leaves out tutorial, tutorialIndex and
    /// the last reel's init so that the defaults are tested too. Other tests find pieces of this
    /// text by exact match, so a change of spacing, colours or line breaks here can break their
    /// edits or the expected line number.
    /// </summary>
    private const string Good = """
        {
          "levels": [
            { "index": 0, "seed": 0, "colours": 2, "empty": 1, "moves": 3, "tutorial": [0, 2],
              "reels": [
                { "slots": ["Blue", "Red", "Red", "Red"], "init": [true, true, true, true], "tutorialIndex": 0 },
                { "slots": ["Red", "Blue", "Blue", "Blue"], "init": [true, true, true, true], "tutorialIndex": 1 },
                { "slots": [null, null, null, null], "init": [false, false, false, false] }
              ] },
            { "index": 1, "seed": 7, "colours": 3, "empty": 1, "moves": 9,
              "reels": [
                { "slots": ["Green", "Red", "Red", "Cyan"], "init": [true, true, true, true] },
                { "slots": ["Cyan", "Green", "Red", "Green"], "init": [true, true, true, true] },
                { "slots": ["Red", "Cyan", "Cyan", "Green"], "init": [true, true, true, true] },
                { "slots": [null, null, null, null] }
              ] }
          ]
        }
        """;

    [Fact]
    public void Reads_levels_with_their_fields()
    {
        var levels = LevelFile.Parse(Good, Source);
        Assert.Equal(2, levels.Count);
        var second = levels[1];
        Assert.Equal((1, 7L, 3, 1, 9), (second.Index, second.Seed, second.Colours, second.Empty, second.Moves));
        Assert.Empty(second.Tutorial);
        // Without a tutorialIndex in the file a reel gets -1, which keeps it distinct from step 0.
        Assert.Equal(-1, second.Reels[0].TutorialIndex);
        Assert.Equal(Boards.Parse("GRRC CGRG RCCG ...."), second.ToPuzzleState());
    }

    public static TheoryData<string, string, string> DamagedLevels() => new()
    {
        { "\"Green\", \"Red\", \"Red\", \"Cyan\"", "\"Green\", \"Magenta\", \"Red\", \"Cyan\"", "reels[0].slots[1] has unknown colour \"Magenta\"" },
        { "\"Green\", \"Red\", \"Red\", \"Cyan\"", "\"Green\", \"Red\", \"Red\", \"Cyan\", null", "reels[0] has 5 slots, expected 4" },
        { "\"Cyan\", \"Green\", \"Red\", \"Green\"", "\"Cyan\", \"Green\", \"Red\", \"Red\"", "Red has 5 ropes, expected 4" },
        { "[\"Red\", \"Cyan\", \"Cyan\", \"Green\"], \"init\": [true, true", "[\"Red\", \"Cyan\", \"Cyan\", \"Green\"], \"init\": [true, false", "rope in slot 0 above free slot 1" },
        { "{ \"slots\": [null, null, null, null] }", "{ \"slots\": [null, null, null, null], \"init\": [false, false, false, true] }", "reels[3].slots[3] starts filled but has no colour" },
        { "{ \"slots\": [null, null, null, null] }", "{ \"slots\": [null, null, null, null] }" + string.Concat(Enumerable.Repeat(", { \"slots\": [null, null, null, null] }", 11)), "has 15 reels, expected 3..14" },
        { "\"index\": 1", "\"index\": 4", "index is 4, expected 1" },
        { "\"colours\": 3", "\"colours\": 4", "colours is 4 but the reels hold 3" },
        { "\"empty\": 1, \"moves\": 9", "\"empty\": 2, \"moves\": 9", "empty is 2" },
        { "\"moves\": 9", "\"moves\": \"nine\"", "\"moves\" is not a whole number" },
        { "\"Cyan\"], \"init\": [true, true, true, true] }", "\"Cyan\"], \"init\": [true, true, true, true], \"tutorialIndex\": 0 }", "tutorialIndex is 0 but the level has no tutorial steps" },
        { "\"seed\": 7,", "\"seed\": 7,,", "broken JSON at line 9" },
    };

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_damaged_level_is_named_with_its_file_and_fault(string find, string replace, string fault)
    {
        string json = Damage(find, replace);

        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, Source));
        Assert.StartsWith("test.json: level 1: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Equal((Source, 1), (e.SourceName, e.LevelIndex));

        // The same text read leniently must keep level 0 and report the very message the strict
        // call threw.
        var lenient = LevelFile.ParseLenient(json, Source);
        Assert.Equal([0], lenient.Levels.Select(l => l.Index));
        Assert.Equal(e.Message, Assert.Single(lenient.Errors));
    }

    [Fact]
    public void A_bad_level_in_the_middle_costs_only_itself()
    {
        // The last "] }" closes level 1, and adding its 3 characters puts the end just past the
        // brace. Good[from..to] is then the whole level, and Good[to..] only closes the list and
        // the file.
        int from = Good.IndexOf("{ \"index\": 1", StringComparison.Ordinal), to = Good.LastIndexOf("] }", StringComparison.Ordinal) + 3;
        string second = Good[from..to];
        // The match starts at slot 1, so its second Red, in slot 2, becomes Magenta.
        string bad = second.Replace("\"index\": 1", "\"index\": 2").Replace("\"Red\", \"Red\", \"Cyan\"", "\"Red\", \"Magenta\", \"Cyan\"");
        string json = Good[..to] + ",\n" + bad + ",\n" + second.Replace("\"index\": 1", "\"index\": 3") + Good[to..];

        var result = LevelFile.ParseLenient(json, Source);
        // Level 3 is accepted although only two good levels come before it, so an index is checked
        // against the place in the file and a bad level still uses up its place.
        Assert.Equal([0, 1, 3], result.Levels.Select(l => l.Index));
        Assert.StartsWith("test.json: level 2: reels[0].slots[2] has unknown colour \"Magenta\"", Assert.Single(result.Errors));
    }

    [Theory]
    [InlineData("[]", "expected an object with a \"levels\" list")]
    [InlineData("{}", "has no \"levels\" list")]
    [InlineData("{ \"levels\": 3 }", "\"levels\" is not a list")]
    [InlineData("{ \"levels\": [] } x", "broken JSON at line 1")]
    [InlineData("", "broken JSON")]
    public void A_damaged_file_is_named_without_a_level(string json, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, Source));
        Assert.StartsWith("test.json: ", e.Message);
        Assert.Contains(fault, e.Message);
        // The fault belongs to the file as a whole, so there is no level to name, and the lenient
        // reader has nothing to keep.
        Assert.Null(e.LevelIndex);
        Assert.Empty(LevelFile.ParseLenient(json, Source).Levels);
    }

    [Fact]
    public void A_file_cut_short_keeps_the_levels_before_the_cut()
    {
        // The cut falls just inside the slots of level 1's second reel, after level 0 has been
        // closed. The lenient reader must therefore hand over finished levels even though the JSON
        // never ends properly.
        string cut = Good[..Good.IndexOf("\"Cyan\", \"Green\"", StringComparison.Ordinal)];
        var result = LevelFile.ParseLenient(cut, Source);
        Assert.Equal([0], result.Levels.Select(l => l.Index));
        Assert.StartsWith("test.json: level 1: broken JSON", Assert.Single(result.Errors));
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_by_the_lenient_loader()
    {
        // The folder name is new and the folder is never created, so the file cannot exist.
        string path = Path.Combine(Path.GetTempPath(), $"kordel-missing-{Guid.NewGuid():N}", LevelFile.FileName);
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));
        Assert.Equal($"{path}: file not found", e.Message);
        Assert.Equal(e.Message, Assert.Single(LevelFile.LoadLenient(path).Errors));
    }

    [Fact]
    public void A_link_at_the_temporary_name_is_replaced_and_the_file_it_names_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"kordel-levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, LevelFile.FileName);
            string other = Path.Combine(dir, "notes.txt");
            File.WriteAllText(other, "someone's notes");
            // Save must not write through this link. If it did, the level text would end up in
            // notes.txt, which the check on its contents would show.
            File.CreateSymbolicLink(path + ".tmp", other);
            LevelFile.Save(path, LevelFile.Parse(Good, Source));
            Assert.Equal("someone's notes", File.ReadAllText(other));
            // A null LinkTarget means the saved file is a regular one; moving the link itself into
            // place would leave a link here.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(LevelFile.Parse(Good, Source).Count, LevelFile.Load(path).Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_named_colour_that_starts_free_survives_a_round_trip()
    {
        // Only level 1's last reel matches, because the free reel in level 0 also has an init
        // list. Pink is then named in a slot that starts free, so it must be kept as a colour but
        // not counted as a rope: the level still holds 3 colours.
        string json = Good.Replace("{ \"slots\": [null, null, null, null] }", "{ \"slots\": [null, null, null, \"Pink\"], \"init\": [false, false, false, false] }");
        var level = LevelFile.Parse(json, Source)[1];
        Assert.Equal(RopeColour.Pink, level.Reels[3].Slots[3]);
        Assert.Null(level.Reels[3].StartingRope(3));

        // The folder is not created here, so Save has to make it; the cleanup checks that it
        // exists in case parsing or saving failed first.
        string dir = Path.Combine(Path.GetTempPath(), $"kordel-levels-{Guid.NewGuid():N}");
        try
        {
            string path = Path.Combine(dir, LevelFile.FileName);
            LevelFile.Save(path, LevelFile.Parse(json, Source));
            var again = LevelFile.Load(path)[1];
            Assert.Equal(level.Reels[3].Slots, again.Reels[3].Slots);
            Assert.Equal(level.Reels[3].Init, again.Reels[3].Init);
            Assert.Equal(level.ToPuzzleState(), again.ToPuzzleState());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Shipped_file_is_exactly_what_the_writer_produces()
    {
        string path = Repo.ShippedLevels();
        // The comparison is by text, so a hand edit that changes only spacing or line endings
        // fails even if the levels read the same.
        Assert.Equal(File.ReadAllText(path), LevelFile.Serialize(LevelFile.Load(path)));
    }

    private static string Damage(string find, string replace)
    {
        // Stepping back 2 characters takes in the opening "{ " of level 1. Searching from there
        // leaves level 0 untouched even where it holds the same text, which is why the damage is
        // always expected in level 1.
        int second = Good.IndexOf("\"index\": 1", StringComparison.Ordinal) - 2;
        int at = Good.IndexOf(find, second, StringComparison.Ordinal);
        // Without this check, a row whose text no longer matches would fail further down with a
        // less clear error.
        Assert.True(at >= 0, $"case text not found: {find}");
        return Good[..at] + replace + Good[(at + find.Length)..];
    }
}
