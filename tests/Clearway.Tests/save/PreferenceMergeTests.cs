using Clearway.Engine;
using Microsoft.Data.Sqlite;

/// <summary>
/// Two copies of the game on one data folder: this one read the file at its start, another wrote to it since,
/// then this one writes. What may only get better never goes backwards, counts keep both copies' additions,
/// the rest is this copy's.
/// </summary>
public sealed class PreferenceMergeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-merge-").FullName;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
        _log.ThrowIfUnseenErrors();
    }

    /// <summary>Key, value when this copy started (null: absent), what the other copy left on disk since, this copy's value, what the disk must hold.</summary>
    public static TheoryData<string, int?, int?, int, int> Cases => new()
    {
        { "Region1Level1", 1, 3, 2, 3 },              // stars: a later slower finish elsewhere is no loss
        { "Region1Level1", null, 3, 1, 3 },
        { "Region1Level1", 1, 1, 3, 3 },
        { "Region1Level1BestMoves", 9, 1, 7, 1 },     // fewest moves: the lower stands
        { "Region1Level1BestMoves", null, 0, 7, 0 },  // a level solved without a move
        { "Region1Level1BestMoves", 9, null, 7, 7 },
        { "EndlessBestStreak", 2, 5, 3, 5 },
        { "EndlessEasySolved", 4, 6, 5, 7 },          // counts: +2 there, +1 here
        { "EndlessEasySolved", null, 2, 1, 3 },
        { "FreeHints", 2, 1, 1, 0 },                  // one hint used in each copy
        { "FreeHints", 1, 0, 0, 0 },                  // never below zero
        { "StatsMoves", 10, 25, 12, 27 },             // the statistics' counts: +15 there, +2 here
        { "StatsPlaySeconds", null, 60, 30, 90 },
        { "DailySolved", 3, 4, 4, 5 },
        { "DailyBestStreak", 2, 6, 3, 6 },
        { "DailyStreak", 2, 6, 1, 1 },                // a streak may end: this copy's value
        { "LastRegion", 1, 3, 2, 2 },                 // the rest: this copy's value
        { "sound", 1, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_meets_what_another_copy_wrote_by_its_key_s_rule(string key, int? atStart, int? otherCopy, int mine, int expected)
    {
        if (atStart is int s) Seed(key, s);
        using var store = SqlitePreferenceStore.Open(_dir, PreferenceKeys.RuleOf);
        OtherCopyWrites(key, otherCopy);

        store.SetInt(key, mine);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal(expected, SqlitePreferenceStore.ReadStored(_dir)[key]);
        Assert.Equal(expected, store.GetInt(key));
    }

    [Fact]
    public void After_a_merged_count_the_next_addition_counts_from_the_merged_value()
    {
        Seed("EndlessHardSolved", 4);
        using var store = SqlitePreferenceStore.Open(_dir, PreferenceKeys.RuleOf);
        OtherCopyWrites("EndlessHardSolved", 6);
        store.SetInt("EndlessHardSolved", store.GetInt("EndlessHardSolved") + 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(7, store.GetInt("EndlessHardSolved"));

        store.SetInt("EndlessHardSolved", store.GetInt("EndlessHardSolved") + 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(8, SqlitePreferenceStore.ReadStored(_dir)["EndlessHardSolved"]);
    }

    private void Seed(string key, int value)
    {
        using var store = SqlitePreferenceStore.Open(_dir);
        store.SetInt(key, value);
    }

    private void OtherCopyWrites(string key, int? value)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, SqlitePreferenceStore.FileName), Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = value is int v ? "INSERT INTO prefs(key, ival) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET ival = excluded.ival" : "DELETE FROM prefs WHERE key = $k";
        c.Parameters.AddWithValue("$k", key);
        if (value is int x) c.Parameters.AddWithValue("$v", x);
        c.ExecuteNonQuery();
    }
}

/// <summary>Which rule a key meets the disk with, by its shape: the level keys, their marks, the endless counts, and near misses.</summary>
public class PreferenceKeyRuleTests
{
    [Theory]
    [InlineData("Region1Level1", MergeRule.Higher)]
    [InlineData("Region12Level128", MergeRule.Higher)]
    [InlineData("Region1Level1Perfect", MergeRule.Higher)]
    [InlineData("Region3Level40BestMoves", MergeRule.Lower)]
    [InlineData("EndlessHardSolved", MergeRule.Add)]
    [InlineData("EndlessBestStreak", MergeRule.Higher)]
    [InlineData("Region1Level1SolutionShown", MergeRule.Replace)]
    [InlineData("RegionLevel1", MergeRule.Replace)]
    [InlineData("Region1Level", MergeRule.Replace)]
    [InlineData("Region1Level1 ", MergeRule.Replace)]
    [InlineData("xRegion1Level1", MergeRule.Replace)]
    [InlineData("Region1Level1BestMovesX", MergeRule.Replace)]
    [InlineData("EndlessSolved", MergeRule.Replace)]
    [InlineData("Endless2Solved", MergeRule.Replace)]
    [InlineData("Region١Level1", MergeRule.Replace)] // digits of another script are not a level's number
    public void A_key_meets_the_disk_by_the_rule_of_its_shape(string key, MergeRule rule)
    {
        Assert.Equal(rule, PreferenceKeys.RuleOf(key));
    }
}
