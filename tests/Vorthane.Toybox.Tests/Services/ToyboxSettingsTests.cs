/*
 * Checks how ToyboxSettings joins its defaults, a JSON settings file in the host's data directory
 * and the channel given on the command line. The file replaces the defaults it names, and the
 * command line channel goes above both. Bad input costs a warning and leaves the default standing,
 * and neither warnings nor the printed settings may show key values.
 */
using Vorthane.Engine;
using Vorthane.Services;

namespace Vorthane.Toybox.Tests.Services;

public class ToyboxSettingsTests
{
    [Fact]
    public void The_defaults_have_the_forms_the_networks_expect()
    {
        var s = ToyboxSettings.Defaults;
        // Checks the shape and not the value, so another default passes if it keeps the length and
        // letter case, here 14 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{14}$", s.AdAppId);
        Assert.Matches("^[0-9a-f]{32}$", s.AdAppKey);
        Assert.Matches("^[0-9a-f]{14}$", s.RewardVideoPlacementId);
        Assert.Matches("^[0-9A-F]{32}$", s.AnalyticsAppId);
        Assert.Matches("^[0-9A-Za-z]{16}$", s.GroupKey);
        Assert.Equal("YYB", s.Channel);
        Assert.Equal(5f, s.AdVideoSeconds);
    }

    [Fact]
    public void A_settings_file_overrides_what_it_names_and_the_command_line_channel_wins()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataPath, ToyboxSettings.FileName);
        File.WriteAllText(file, """{ "channel": "meizu", "adVideoSeconds": 3, "adLoad": "offline", "rewardVideoPlacementId": "0123456789abcd" }""");
        try
        {
            // Current does not follow the file by itself; it has to be told to read the newly
            // written one.
            ToyboxSettings.Reload();
            var s = ToyboxSettings.Current;
            Assert.Equal("meizu", s.Channel);
            Assert.Equal(3f, s.AdVideoSeconds);
            Assert.Equal(SimulatedAdLoad.Offline, s.AdLoad);
            Assert.Equal("0123456789abcd", s.RewardVideoPlacementId);
            // The file does not name this key, so the default shows through.
            Assert.Equal(ToyboxSettings.Defaults.AdAppKey, s.AdAppKey);

            ToyboxGame.ChannelOverride = "ali";
            // The override takes effect without another Reload, and it beats the "meizu" of the
            // file.
            Assert.Equal("ali", ToyboxSettings.Current.Channel);
        }
        finally
        {
            // The override is static and would outlive this test, so it is cleared even when an
            // assertion above fails.
            ToyboxGame.ChannelOverride = null;
            ToyboxSettings.Reload();
        }
    }

    [Theory]
    [InlineData("""{ "adAppKey": "NOT-A-KEY-secret" }""", "\"adAppKey\" is not in the expected form")]
    [InlineData("""{ "adVideoSeconds": -1 }""", "\"adVideoSeconds\" must be a number of seconds")]
    [InlineData("""{ "adLoad": "sometimes" }""", "\"adLoad\" must be")]
    [InlineData("""{ "colour": "blue" }""", "unknown setting \"colour\"")]
    [InlineData("""[1, 2]""", "does not hold an object")]
    [InlineData("""{ not json""", "could not be read")]
    public void A_bad_value_is_reported_by_name_and_the_default_kept(string json, string warning)
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataPath, ToyboxSettings.FileName);
        File.WriteAllText(file, json);
        // Reads the given file directly and returns the result, without going through Current.
        var s = ToyboxSettings.Read(file);
        // Compares the settings as a whole: a rejected value, an unknown name or broken JSON must
        // leave all the others at their defaults too.
        Assert.Equal(ToyboxSettings.Defaults, s);
        Assert.True(host.Memory.Contains(warning, LogLevel.Warning), string.Join("\n", host.Memory.Lines()));
        // Matters for the first case, whose bad key contains "secret": the warning may name the
        // setting but not repeat its value.
        Assert.DoesNotContain(host.Memory.Lines(), l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Printing_the_settings_shows_no_key()
    {
        var text = ToyboxSettings.Defaults.ToString();
        Assert.DoesNotContain(ToyboxSettings.Defaults.AdAppKey, text, StringComparison.Ordinal);
        Assert.DoesNotContain(ToyboxSettings.Defaults.GroupKey, text, StringComparison.Ordinal);
        // Shows that the text still carries ordinary settings, so the checks above do not pass
        // merely because nothing is printed.
        Assert.Contains("YYB", text, StringComparison.Ordinal);
    }
}
