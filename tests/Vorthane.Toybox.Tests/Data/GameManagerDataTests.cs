/*
 * Exercises GameManager's loading of saved progress and of built-in level lists inside a headless
 * game. Each test starts its own game, prepares or omits the save file, calls LoadData and then
 * compares four things: the returned object, the object given to the callback, the file on disk
 * and the floating text in the scene. Without a file the callback runs inside the call. With one
 * it runs on a later frame, so those tests drive the game with StepUntil.
 */
using Vorthane.Data;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Data;

/// <summary>
/// SaveData names its file after the full type name, so renaming this class or its namespace means
/// changing FileName as well.
/// </summary>
public class Progress
{
    public int stars;
    public string note = "";
}

public class Chapter
{
    public int id;
    public string title = "";
}

public class GameManagerDataTests
{
    private const string FileName = "Vorthane.Toybox.Tests.Data.Progress.json";

    private static string SavePath(HeadlessGame game) => Path.Combine(game.Host.DataPath, FileName);

    /// <summary>
    /// Gives null when the scene holds no floating text. More than one makes SingleOrDefault throw,
    /// so each use also checks that messages do not pile up.
    /// </summary>
    private static string? FloatingText() =>
        SceneManager.ActiveScene!.FindBehaviours<FText>().SingleOrDefault()?.txt?.text;

    /// <summary>Steps frames a millisecond apart (the read runs on another thread) until the condition holds.</summary>
    private static void StepUntil(HeadlessGame game, Func<bool> condition)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // After the deadline the loop just ends, and the assertion below reports the failure.
        for (long until = Environment.TickCount64 + 30_000; !condition() && Environment.TickCount64 < until;)
        {
            game.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition should come true within thirty seconds");
    }

    [Fact]
    public void With_no_file_and_no_data_a_default_is_made_written_and_handed_over_before_returning()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        Progress? handed = null;

        var result = GameManager.instance!.LoadData<Progress>(FileName, p => handed = p);

        Assert.NotNull(result);
        Assert.Same(result, handed);
        Assert.Equal(JsonTool.ToJson(result), File.ReadAllText(SavePath(game)));
        Assert.Equal("path:file://" + game.Host.DataPath + "/" + FileName, FloatingText());
        var text = SceneManager.ActiveScene!.FindBehaviours<FText>().Single();
        Assert.Equal((Color.Red, 45, 10f), (text.txt!.color, text.txt.fontSize, text.disappearTime));
    }

    [Fact]
    public void With_a_file_the_data_passed_in_comes_back_at_once_and_the_loaded_value_later()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        Save.userData.SaveData(new Progress { stars = 3, note = "三颗星" });
        var passed = new Progress { stars = 1 };
        Progress? loaded = null;

        // The file holds 3 stars and the passed object 1. The call returns the passed object
        // without waiting for the read, and only the callback brings the 3.
        var result = GameManager.instance!.LoadData<Progress>(FileName, p => loaded = p, passed);

        Assert.Same(passed, result);
        Assert.Null(loaded);
        StepUntil(game, () => loaded is not null);
        Assert.Equal((3, "三颗星"), (loaded!.stars, loaded.note));
        Assert.Equal(1, passed.stars); // the caller's object is left alone
        Assert.Equal(FileName + "加载成功!!!!!", FloatingText());
    }

    [Fact]
    public void Deleting_first_drops_the_file_and_then_acts_as_if_none_was_there()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        Save.userData.SaveData(new Progress { stars = 5 });
        var passed = new Progress { stars = 2 };
        Progress? handed = null;

        // With the old file deleted first, the passed object takes the place of a default: it is
        // handed over within the call and written out, so the file ends with 2 stars instead of 5.
        var result = GameManager.instance!.LoadData<Progress>(FileName, p => handed = p, passed, isDelete: true);

        Assert.Same(passed, result);
        Assert.Same(passed, handed);
        Assert.True(game.Log.Contains("删除数据成功"));
        Assert.Equal(2, JsonTool.InitJsonData<Progress>(File.ReadAllText(SavePath(game)))!.stars);
    }

    [Fact]
    public void A_save_file_that_is_not_json_of_the_type_is_kept_and_nothing_is_handed_over()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        File.WriteAllText(SavePath(game), "{ broken");
        bool called = false;

        GameManager.instance!.LoadData<Progress>(FileName, _ => called = true);
        // The text appears once the file has been read, even though its content does not parse, so
        // it serves as the sign that the read is over. The extra step gives a late callback one
        // more frame to show itself.
        StepUntil(game, () => FloatingText() == FileName + "加载成功!!!!!");
        game.Step();

        Assert.False(called);
        Assert.Equal("{ broken", File.ReadAllText(SavePath(game)));
        Assert.True(game.Log.Contains("Progress", LogLevel.Error));
    }

    [Theory]
    [InlineData("../Progress.json")]
    [InlineData("sub/Progress.json")]
    public void A_name_that_reaches_outside_the_data_directory_is_refused_before_anything_happens(string name)
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        Save.userData.SaveData(new Progress { stars = 4 });
        bool called = false;

        // A refusal must leave no trace but the error line: a null result, no callback, no
        // floating text and the existing save still in place, even with isDelete set.
        var result = GameManager.instance!.LoadData<Progress>(name, _ => called = true, isDelete: true);

        Assert.Null(result);
        Assert.False(called);
        Assert.Null(FloatingText());
        Assert.True(File.Exists(SavePath(game)));
        Assert.True(game.Log.Contains("LoadData refused", LogLevel.Error));
    }

    [Fact]
    public void Original_level_data_is_the_resource_list_named_after_the_type()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        // The resource key is the "Json/" folder plus the full type name, with no extension.
        Resources.RegisterText("Json/Vorthane.Toybox.Tests.Data.Chapter", """[{"id":1,"title":"开始"},{"id":2,"title":"结束"}]""");

        var chapters = GameManager.instance!.GetOriginalLevelData<Chapter>();

        Assert.Equal(["开始", "结束"], chapters.Select(c => c.title));
    }
}
