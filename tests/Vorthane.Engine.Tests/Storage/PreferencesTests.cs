using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_defaults()
    {
        using (new HeadlessHost(dir))
        {
            Assert.Equal(0, Preferences.GetInt("missing"));
            Assert.Equal(7, Preferences.GetInt("missing", 7));
            Assert.Equal("", Preferences.GetString("missing"));
            Preferences.SetInt("tumbling_ad_loaded", 1);
            Preferences.SetFloat("scrollRectVerticPos", 0.25f);
            Preferences.SetString("todaySecondTime", "2026-12-24");
        }
        using (new HeadlessHost(dir))
        {
            Assert.Equal(1, Preferences.GetInt("tumbling_ad_loaded"));
            Assert.Equal(0.25f, Preferences.GetFloat("scrollRectVerticPos"));
            Assert.Equal("2026-12-24", Preferences.GetString("todaySecondTime"));
            Assert.Equal(0, Preferences.GetInt("todaySecondTime")); // a key holds one kind of value
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"ints\": {\"a\": 1e40}}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
        using var host = new HeadlessHost(dir);
        Assert.Equal(0, Preferences.GetInt("a"));
        Assert.True(host.Memory.Contains("moved it to", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        Preferences.SetInt("a", 3);
        using var again = new HeadlessHost(dir);
        Assert.Equal(3, Preferences.GetInt("a"));
    }
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_json_cannot_hold_is_refused_with_an_error_and_later_changes_still_save(float value)
    {
        using (var host = new HeadlessHost(dir))
        {
            Preferences.SetFloat("speed", 1.5f);
            Preferences.SetFloat("speed", value);
            Assert.Equal(1.5f, Preferences.GetFloat("speed"));
            Assert.True(host.Memory.Contains("speed", LogLevel.Error));
            Preferences.SetInt("after", 4);
        }
        using (new HeadlessHost(dir))
        {
            Assert.Equal(1.5f, Preferences.GetFloat("speed"));
            Assert.Equal(4, Preferences.GetInt("after"));
        }
    }
}
