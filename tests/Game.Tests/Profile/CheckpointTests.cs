/*
 * Covers the checkpoint list and its storage as JSON text under the "Checkpoint" preference.
 * CheckpointHelper.Save adds to what is already stored, and the Load methods read it back, giving
 * null when there is no usable record. Each storage test creates its own TestRuntime, so
 * preferences do not carry over between them.
 */
using Duskwater.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class CheckpointTests
{
    [Fact]
    public void Add_ForAStageWithAnEntry_MovesItToTheEndWithTheNewLevel()
    {
        var data = new Dto.CheckpointData();
        data.Add("stage_1", 2);
        data.Add("stage_2", 1);
        // The level 2 entry of stage_1 is replaced, not kept beside the new one, and the new entry
        // goes behind stage_2.
        data.Add("stage_1", 4);

        Assert.Equal([("stage_2", 1), ("stage_1", 4)], data.Data.Select(c => (c.Stage!, c.StageLevel)));
        Assert.Equal(4, data.Select("stage_1")!.StageLevel);
        // A level passed to Select must match exactly; the replaced level 2 can no longer be
        // found.
        Assert.Null(data.Select("stage_1", 2));
        Assert.NotNull(data.Select("stage_1", 4));
        Assert.Null(data.Select("stage_9"));
    }

    [Fact]
    public void Save_ThenLoad_RoundTripsThroughThePreference_InTheStoredForm()
    {
        using var t = new TestRuntime();
        CheckpointHelper.Save("stage_1", 2);
        CheckpointHelper.Save("stage_3", 5);

        var text = t.Runtime.Preferences.GetString("Checkpoint");
        var json = JObject.Parse(text);
        // Pins the property names, their order and the line breaks of the stored text, because
        // existing saves depend on that form.
        Assert.Equal(["Data"], json.Properties().Select(p => p.Name));
        Assert.Equal(["Stage", "StageLevel"], ((JObject)json["Data"]![0]!).Properties().Select(p => p.Name));
        Assert.Contains("\n", text);

        Assert.Equal(5, CheckpointHelper.LoadAndSelect("stage_3")!.StageLevel);
        Assert.NotNull(CheckpointHelper.LoadAndSelect("stage_1", 2));
        Assert.Null(CheckpointHelper.LoadAndSelect("stage_1", 3));
        Assert.Null(CheckpointHelper.LoadAndSelect("stage_2"));
    }

    [Fact]
    public void Load_WithoutThePreference_GivesNull()
    {
        using var t = new TestRuntime();
        Assert.Null(CheckpointHelper.Load());
        Assert.Null(CheckpointHelper.LoadAndSelect("stage_1"));
    }

    [Fact]
    public void Load_OfARecordWithoutItsList_GivesAnEmptyList()
    {
        using var t = new TestRuntime();
        t.Runtime.Preferences.SetString("Checkpoint", "{\"Data\": null}");

        var data = CheckpointHelper.Load()!;
        Assert.Empty(data.Data);
        // A missing list is treated like an explicit null, so callers can enumerate Data without a
        // null check.
        Assert.Empty(Extensions.FromJson<Dto.CheckpointData>("{}")!.Data);
    }

    /// <summary>
    /// The damaged forms are an unclosed object with text for the level, text that is not JSON, and
    /// an object where the list belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\": [ {\"Stage\": \"stage_1\", \"StageLevel\": \"many\"} ]")]
    [InlineData("not json at all")]
    [InlineData("{\"Data\": {\"$type\": \"System.IO.FileInfo, System.IO\"}}")]
    public void Load_OfDamagedText_ErasesThePreference_AndGivesNull(string damaged)
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("Failed load check point, erase");
        t.Runtime.Preferences.SetString("Checkpoint", damaged);

        Assert.Null(CheckpointHelper.LoadAndSelect("stage_1"));
        // Erasing the preference means the next load finds no record instead of failing on the
        // same text again.
        Assert.False(t.Runtime.Preferences.HasKey("Checkpoint"));
        Assert.Contains("Failed load check point, erase", t.Log.Errors);

        // Saving after the erase starts a fresh record.
        CheckpointHelper.Save("stage_1", 1);
        Assert.Single(CheckpointHelper.Load()!.Data);
    }
}
