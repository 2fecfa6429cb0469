/*
 * Checks how animation strips are read from JSON, both the shipped ones and damaged ones. The
 * constructor hooks a sink into the log, and the tests read the gathered lines from m_log, because
 * Parse reports bad data there instead of throwing. xUnit builds a new instance for each case, so
 * the list starts empty, and Dispose unhooks the sink.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Battle;

public sealed class GPUAnimationAssetTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> m_log = new();
    private readonly IDisposable m_sink;

    public GPUAnimationAssetTests() => m_sink = Log.AddSink((level, text) => m_log.Add((level, text)));

    public void Dispose() => m_sink.Dispose();

    [Fact]
    public void Every_soldier_type_ships_a_consistent_strip()
    {
        for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
        {
            string? file = Resources.Find("Json/Animations/" + type, ".json");
            Assert.True(file != null, $"no animation asset for {type}");
            GPUAnimationAsset asset = GPUAnimationAsset.Parse(File.ReadAllText(file!), type.ToString());
            Assert.True(asset.IsValid(out string problem), $"{type}: {problem}");
        }
        // Validity alone proves little here: Parse answers bad data with a default strip that is
        // itself valid. The missing error line shows that the shipped data was really used.
        Assert.DoesNotContain(m_log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The cases are broken syntax, an idle clip of 20 frames in a strip of 10, an idle speed of
    /// zero, and a shadow scale with two numbers.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "animFrameSum": 10, "idleFrame": 20, "idleSpeed": 1, "runFrame": 1, "runSpeed": 1, "attackFrame": 1, "attackSpeed": 1, "winFrame": 1, "winSpeed": 1 }""")]
    [InlineData("""{ "animFrameSum": 10, "idleFrame": 1, "idleSpeed": 0, "runFrame": 1, "runSpeed": 1, "attackFrame": 1, "attackSpeed": 1, "winFrame": 1, "winSpeed": 1 }""")]
    [InlineData("""{ "blobShadowScale": [1, 2] }""")]
    public void Damaged_or_inconsistent_data_logs_and_gives_the_default_strip(string json)
    {
        GPUAnimationAsset asset = GPUAnimationAsset.Parse(json, "test");

        Assert.True(asset.IsValid(out _));
        Assert.Equal(new GPUAnimationAsset().animFrameSum, asset.animFrameSum);
        Assert.Contains(m_log, l => l.Level == LogLevel.Error && l.Text.Contains("test"));
    }

    [Fact]
    public void Shadow_scale_reads_from_a_three_number_array()
    {
        // The clips must fit the four frames, with run, attack and win at 1, 2 and 3, or Parse
        // would return the default strip and lose the scale.
        GPUAnimationAsset asset = GPUAnimationAsset.Parse("""
            { "animFrameSum": 4, "blobShadowScale": [2, 1, 3],
              "idleFrame": 1, "idleSpeed": 1, "runFrameStart": 1, "runFrame": 1, "runSpeed": 1,
              "attackFrameStart": 2, "attackFrame": 1, "attackSpeed": 1, "winFrameStart": 3, "winFrame": 1, "winSpeed": 1 }
            """);

        Assert.Equal(new Vector3(2f, 1f, 3f), asset.blobShadowScale);
        Assert.Equal(4, asset.animFrameSum);
    }
}
