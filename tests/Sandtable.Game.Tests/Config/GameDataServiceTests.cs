/*
 * Exercises how GameDataService picks, repairs and rejects its tables. Each test first puts
 * built-in tables into m_resources and override files into the data folder, then calls
 * CreateService, which runs Init over both. It then checks the rows the service answers with and
 * the log lines caught by the sink. xUnit builds a new instance for each test case, so folder,
 * resources and log start empty each time and Dispose clears up after each case.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public sealed class GameDataServiceTests : IDisposable
{
    /// <summary>
    /// The rows claim type 7 so that a test can tell whether the loader trusts that field. Only the
    /// first row names a projectile, which leaves the other two to show what an absent key becomes.
    /// </summary>
    private const string ThreeRows = """
        [
          { "type": 7, "level": 1, "hp": 100, "attack": 10, "projectile": "ProjectileGong" },
          { "type": 7, "level": 2, "hp": 200, "attack": 20 },
          { "type": 7, "level": 3, "hp": 300, "attack": 30 }
        ]
        """;

    private readonly string m_dataFolder;
    /// <summary>
    /// Stands in for the built-in resources, keyed by path such as "Json/GongBing". A path that
    /// isn't here reads as null, meaning there is no such table.
    /// </summary>
    private readonly Dictionary<string, string> m_resources = new();
    private readonly List<(LogLevel Level, string Text)> m_log = new();
    private readonly IDisposable m_sink;

    public GameDataServiceTests()
    {
        m_dataFolder = Path.Combine(Path.GetTempPath(), "sandtable-gamedata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dataFolder);
        // The sink has to be in place before a service is created, because problems with the
        // tables are logged while they load.
        m_sink = Log.AddSink((level, text) => m_log.Add((level, text)));
    }

    public void Dispose()
    {
        // Log is static and outlives the test, so without this the sink would go on adding lines
        // to a finished test's list.
        m_sink.Dispose();
        Directory.Delete(m_dataFolder, true);
    }

    /// <summary>
    /// Call this after the resources and overrides are in place; Init reads what is there at that
    /// moment.
    /// </summary>
    private GameDataService CreateService()
    {
        var service = new GameDataService(m_dataFolder, path => m_resources.GetValueOrDefault(path));
        service.Init();
        return service;
    }

    /// <summary>
    /// Writes the file that takes precedence over the built-in table of the same name, and returns
    /// its full path so that a test can look for it in the log.
    /// </summary>
    private string WriteOverride(string name, string text)
    {
        string dir = Path.Combine(m_dataFolder, "Json");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, name + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    private List<string> Errors() => m_log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void LevelsAreOneBasedAndBoundedByTheTable()
    {
        m_resources["Json/GongBing"] = ThreeRows;
        var service = CreateService();

        // Level n is row n, so with three rows the levels 0, 4 and -1 all fall outside and must
        // give null rather than throw.
        Assert.Null(service.GetSoldierProp(SoldierType.GongBing, 0));
        Assert.Null(service.GetSoldierProp(SoldierType.GongBing, 4));
        Assert.Null(service.GetSoldierProp(SoldierType.GongBing, -1));
        var first = service.GetSoldierProp(SoldierType.GongBing, 1);
        Assert.NotNull(first);
        Assert.Equal(100, first.hp);
        Assert.Equal("ProjectileGong", first.projectile);
        Assert.Equal(300, service.GetSoldierProp(SoldierType.GongBing, 3)!.hp);
        // Absent keys stay at zero or empty.
        Assert.Equal(0f, first.splashRadius);
        Assert.Equal("", service.GetSoldierProp(SoldierType.GongBing, 2)!.projectile);
    }

    [Fact]
    public void RowsAnswerAsTheTypeTheyWereLoadedFor()
    {
        // The rows claim type 7 (NuChe) but sit in the archer's table.
        m_resources["Json/GongBing"] = ThreeRows;
        var service = CreateService();

        for (int level = 1; level <= 3; level++)
            Assert.Equal(SoldierType.GongBing, service.GetSoldierProp(SoldierType.GongBing, level)!.type);
        // The claimed type must not leak: NuChe has no table of its own here, so it stays without
        // rows.
        Assert.Null(service.GetSoldierProp(SoldierType.NuChe, 1));
    }

    [Fact]
    public void OverrideFileWinsOverTheBuiltInTable()
    {
        m_resources["Json/GongBing"] = ThreeRows;
        m_resources["Json/JianShi"] = ThreeRows;
        // One row against three built-in ones: level 2 must then be null, which shows that an
        // override replaces the whole table and isn't merged row by row.
        WriteOverride("GongBing", """[ { "hp": 7 } ]""");
        var service = CreateService();

        Assert.Equal(7, service.GetSoldierProp(SoldierType.GongBing, 1)!.hp);
        Assert.Null(service.GetSoldierProp(SoldierType.GongBing, 2));
        Assert.Equal(100, service.GetSoldierProp(SoldierType.JianShi, 1)!.hp);
        // Most types have no table at all in this setup, so this also shows that a missing table
        // is not logged as an error.
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("[ { \"hp\": 7 ")]             // cut short
    [InlineData("not json at all")]
    [InlineData("{ \"hp\": 7 }")]              // an object, not an array of rows
    [InlineData("[ 1, 2, 3 ]")]                // rows that are not objects
    [InlineData("[ { \"hp\": \"many\" } ]")]   // a field of the wrong kind
    [InlineData("null")]
    [InlineData("[ null ]")]
    [InlineData("[ { \"hp\": 7 } ] }")]        // stray closing brace
    public void DamagedOverrideFallsBackToTheBuiltInTableAndSaysWhich(string damaged)
    {
        m_resources["Json/GongBing"] = ThreeRows;
        string file = WriteOverride("GongBing", damaged);
        var service = CreateService();

        Assert.Equal(100, service.GetSoldierProp(SoldierType.GongBing, 1)!.hp);
        // Exactly the three built-in rows must answer, so nothing read from the damaged file
        // before the failure may remain.
        Assert.Equal(3, Enumerable.Range(1, 9).Count(l => service.GetSoldierProp(SoldierType.GongBing, l) != null));
        // One damaged file gives one error, and its text must carry the full path so the file can
        // be found.
        string error = Assert.Single(Errors());
        Assert.Contains(file, error);
    }

    [Fact]
    public void OverrideWithCommentsAndTrailingCommasIsAccepted()
    {
        // No built-in table is supplied, so the 7 can only come from the override.
        WriteOverride("GongBing", "[ { \"hp\": 7, }, ] // tuned by hand");
        var service = CreateService();

        Assert.Equal(7, service.GetSoldierProp(SoldierType.GongBing, 1)!.hp);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("\t\r\n")]
    public void ABlankOverrideFallsBackToTheBuiltInTable(string empty)
    {
        // An emptied file must not take the type out of the game (every draw of it would fail).
        m_resources["Json/GongBing"] = ThreeRows;
        // Blank text must be treated as a damaged file, not as a table with zero rows, and the
        // message has to say that it is empty.
        string file = WriteOverride("GongBing", empty);
        var service = CreateService();

        Assert.Equal(100, service.GetSoldierProp(SoldierType.GongBing, 1)?.hp);
        Assert.Contains(Errors(), e => e.Contains(file) && e.Contains("empty"));
    }

    [Fact]
    public void DamagedBuiltInTableLeavesOnlyThatTypeWithoutStats()
    {
        // With no override to fall back from, the type ends up without rows, but loading must go
        // on to the other types. The error names the resource path, as there is no file.
        m_resources["Json/GongBing"] = "[ { \"hp\": ";
        m_resources["Json/JianShi"] = ThreeRows;
        var service = CreateService();

        Assert.Null(service.GetSoldierProp(SoldierType.GongBing, 1));
        Assert.Equal(100, service.GetSoldierProp(SoldierType.JianShi, 1)!.hp);
        Assert.Contains("Json/GongBing", Assert.Single(Errors()));
    }

    [Fact]
    public void MissingLevelTableKeepsTheDefaults()
    {
        // Neither a resource nor an override exists for Level, so these numbers are the defaults
        // of the level row itself.
        var prop = CreateService().GetLevelProp();

        Assert.Equal(
            (1, 100, 50, 1, 5, 1500, 0, 0),
            (prop.killCoin, prop.winCoin, prop.loseCoin, prop.winGem, prop.strength1000, prop.chouBingCoin, prop.winRankScore, prop.loseRankScore));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("[ { \"winCoin\": ")]
    public void UnusableLevelTableKeepsTheDefaults(string text)
    {
        m_resources["Json/Level"] = text;
        // An array without rows, blank text and cut-off JSON all end at the same default of 100.
        Assert.Equal(100, CreateService().GetLevelProp().winCoin);
    }

    [Fact]
    public void FirstLevelRowReplacesTheDefaultsAndOthersAreIgnored()
    {
        m_resources["Json/Level"] = """[ { "winCoin": 250, "chouBingCoin": 900 }, { "winCoin": 1 } ]""";
        var prop = CreateService().GetLevelProp();

        Assert.Equal(250, prop.winCoin);
        Assert.Equal(900, prop.chouBingCoin);
        Assert.Equal(1, prop.killCoin);   // an absent key keeps its default
    }

    [Theory]
    [InlineData("{ \"winCoin\": 999 }")]
    [InlineData("null")]
    [InlineData("[ null ]")]
    public void DamagedLevelOverrideFallsBackToTheBuiltInLevelTable(string damaged)
    {
        // 250 differs from the default of 100, so the assertion can tell a fallback to the
        // built-in table from a fallback to the defaults.
        m_resources["Json/Level"] = """[ { "winCoin": 250 } ]""";
        string file = WriteOverride("Level", damaged);
        var service = CreateService();

        Assert.Equal(250, service.GetLevelProp().winCoin);
        Assert.Contains(file, Assert.Single(Errors()));
    }

    [Fact]
    public void ShippedTablesLoadWithoutComplaint()
    {
        // Without a resource lookup argument the service reads the shipped tables; m_resources
        // plays no part here.
        var service = new GameDataService(m_dataFolder);
        service.Init();

        Assert.Empty(Errors());
        Assert.NotNull(service.GetSoldierProp(SoldierType.JingYingQiBing, 9));
        Assert.Equal(1500, service.GetLevelProp().chouBingCoin);
    }

    /// <summary>
    /// Field name, raw JSON value and the expected result as text. The value goes into the JSON
    /// unquoted, so it must be a valid literal. Enum results are expected by name, since that is
    /// how they convert to text.
    /// </summary>
    public static TheoryData<string, string, string> ImpossibleValues => new()
    {
        { "runSpeed", "0", "0.1" },
        { "runSpeed", "-3", "0.1" },
        { "attack", "-5", "0" },
        { "attackRange", "-1", "1" },
        { "attackSpeed", "0", "0.05" },
        { "hp", "0", "1" },
        { "num", "12", "9" },
        { "attackTriggerPercent", "1.5", "1" },
        { "findTargetType", "7", "Nearest" },
        { "skill", "99", "None" },
        { "buffer", "-2", "None" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void AnImpossibleValueIsCorrectedWithAWarningNamingFileRowAndField(string field, string value, string corrected)
    {
        // The doubled braces are the placeholders; single ones are plain JSON. Row 1 is sound and
        // row 2 adds the bad field at its end. For fields such as hp the key then appears twice,
        // and the expected result comes out only if the later one counts.
        string file = WriteOverride("GongBing", $$"""
            [
              { "hp": 100, "attack": 10, "attackRange": 15, "attackSpeed": 1.5, "runSpeed": 3, "radius": 0.5, "num": 4, "attackTriggerPercent": 0.5 },
              { "hp": 100, "attack": 10, "attackRange": 15, "attackSpeed": 1.5, "runSpeed": 3, "radius": 0.5, "num": 4, "attackTriggerPercent": 0.5, "{{field}}": {{value}} }
            ]
            """);

        var service = CreateService();

        SoldierProp row = service.GetSoldierProp(SoldierType.GongBing, 2)!;
        // The JSON key and the property share one name, so reflection can read whichever field the
        // case names.
        object? read = typeof(SoldierProp).GetProperty(field)!.GetValue(row);
        // The invariant culture keeps the decimal point, so 0.1 doesn't read as "0,1" on some
        // machines.
        Assert.Equal(corrected, Convert.ToString(read, System.Globalization.CultureInfo.InvariantCulture));
        // Exactly one warning in the whole log: the sound row and the other fields of row 2 must
        // not raise any.
        string warning = Assert.Single(m_log, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains(file, warning);
        Assert.Contains("row 2", warning);
        Assert.Contains(field, warning);
        // The sound row is left as it was.
        Assert.Equal(3f, service.GetSoldierProp(SoldierType.GongBing, 1)!.runSpeed);
    }

    [Fact]
    public void TheEconomyRowIsKeptOutOfTheNegative()
    {
        string file = WriteOverride("Level", """[ { "killCoin": -4, "winCoin": 100, "loseCoin": -1 } ]""");

        var service = CreateService();

        Assert.Equal((0, 100, 0), (service.GetLevelProp().killCoin, service.GetLevelProp().winCoin, service.GetLevelProp().loseCoin));
        // One warning for each corrected field, killCoin and loseCoin; winCoin is valid and stays
        // silent.
        Assert.Equal(2, m_log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(file)));
    }
}
