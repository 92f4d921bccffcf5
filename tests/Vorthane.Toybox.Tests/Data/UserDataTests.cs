/*
 * Checks how Save.userData writes, reads and deletes save files, using a Stage for the data
 * folder, the log and the frames. Saving and deleting finish within the call, while reading is a
 * routine that must be started on a live object and stepped until it ends. The file name comes
 * from the record's full type name, so a save and a later read of the same type meet at the same
 * path. Log texts are compared literally, so changing a message in the code means changing it
 * here.
 */
using System.Text;
using Vorthane.Data;
using Vorthane.Engine;

namespace Vorthane.Toybox.Tests.Data;

/// <summary>
/// Its full type name is repeated in FileName and in the expected log lines and URLs below, so a
/// rename has to reach all of them.
/// </summary>
public class SaveRecord
{
    public string name = "";
    public int level;
    public List<int> scores = [];
}

public class UserDataTests
{
    private const string FileName = "Vorthane.Toybox.Tests.Data.SaveRecord.json";

    private static string SavePath(Stage stage) => Path.Combine(stage.DataPath, FileName);

    [Fact]
    public void A_save_is_its_json_as_utf8_without_bom_in_a_file_named_after_the_full_type_name()
    {
        using var stage = new Stage();
        var json = Save.userData.SaveData(new SaveRecord { name = "小明", level = 3, scores = [1, 2] });

        var bytes = File.ReadAllBytes(SavePath(stage));
        Assert.Equal(Encoding.UTF8.GetBytes(json), bytes); // the returned text is exactly what was written
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        Assert.Contains("小明", json); // stored as UTF-8, not as \u escapes
        Assert.Contains("\"scores\":[1,2]", json);
        Assert.Contains("\"level\":3", json);

        // The logged write path ends at the type name, without the ".json" that the file on disk
        // carries.
        var path = stage.DataPath + "/Vorthane.Toybox.Tests.Data.SaveRecord";
        Assert.True(stage.Log.Contains("数据类型/Vorthane.Toybox.Tests.Data.SaveRecord:"));
        Assert.True(stage.Log.Contains("写入的json文件" + json + ":"));
        Assert.True(stage.Log.Contains("写入路径" + path + ":"));
        Assert.Empty(Directory.GetFiles(stage.DataPath, "*.tmp"));
    }

    [Fact]
    public void A_shorter_save_over_a_longer_one_leaves_no_trailing_bytes_of_the_old()
    {
        using var stage = new Stage();
        // The first save is over 500 characters long. Writing the short one over it in place
        // without truncating would leave the old tail behind, and the text would no longer match
        // or parse.
        Save.userData.SaveData(new SaveRecord { name = new string('x', 500), scores = [1, 2, 3, 4, 5, 6, 7, 8] });
        var shorter = Save.userData.SaveData(new SaveRecord { name = "y" });

        Assert.Equal(shorter, File.ReadAllText(SavePath(stage), Encoding.UTF8));
        Assert.Equal("y", JsonTool.InitJsonData<SaveRecord>(File.ReadAllText(SavePath(stage)))!.name);
    }

    [Fact]
    public void A_write_stopped_between_writing_and_replacing_leaves_the_old_save_whole()
    {
        using var stage = new Stage();
        var old = Save.userData.SaveData(new SaveRecord { name = "old", level = 1 });

        // The hook runs after the new bytes are written and before they replace the old file, so
        // throwing here imitates a crash at that point. SaveData handles the IOException itself
        // and logs it; if it escaped, the test would fail at the call below.
        Save.userData.onBytesWritten = () => throw new IOException("the process died here");
        try
        {
            Save.userData.SaveData(new SaveRecord { name = "new", level = 2 });
        }
        finally
        {
            // The hook sits on a static object that other tests use too. Left in place, it would
            // make their saves fail as well.
            Save.userData.onBytesWritten = null;
        }

        Assert.Equal(old, File.ReadAllText(SavePath(stage), Encoding.UTF8));
        Assert.Empty(Directory.GetFiles(stage.DataPath, "*.tmp"));
        Assert.True(stage.Log.Contains("could not be written", LogLevel.Error));
    }

    [Fact]
    public void Reading_back_hands_the_text_over_on_a_later_frame_and_chinese_text_comes_back_unchanged()
    {
        using var stage = new Stage();
        var json = Save.userData.SaveData(new SaveRecord { name = "压力释放 ✓", level = 7 });
        string? received = null;

        var routine = stage.Owner.StartRoutine(Save.userData.ReadData<SaveRecord>(text => received = text));
        Assert.Null(received); // never in the frame it was started

        stage.StepUntilDone(routine);
        Assert.Equal(json, received);
        Assert.Equal("压力释放 ✓", JsonTool.InitJsonData<SaveRecord>(received!)!.name);

        // The URL in the log includes ".json", while the label of the line with the content uses
        // the bare type name.
        var url = "file://" + stage.DataPath + "/Vorthane.Toybox.Tests.Data.SaveRecord.json";
        Assert.True(stage.Log.Contains("读取路径:</color><color=yellow>" + url + "</color>"));
        Assert.True(stage.Log.Contains("读取的json文件***/Vorthane.Toybox.Tests.Data.SaveRecord:</color><color=yellow>" + json));
    }

    [Fact]
    public void A_read_of_a_missing_save_calls_nothing_and_logs_its_url()
    {
        using var stage = new Stage();
        bool called = false;

        var routine = stage.Owner.StartRoutine(Save.userData.ReadData<SaveRecord>(_ => called = true));
        // The routine has to end by itself when the file is missing; otherwise this wait would
        // fail after thirty seconds.
        stage.StepUntilDone(routine);

        Assert.False(called);
        var url = "file://" + stage.DataPath + "/Vorthane.Toybox.Tests.Data.SaveRecord.json";
        Assert.True(stage.Log.Contains("IsHttpError or IsNetworkError! 路径:</color><color=yellow>" + url + "</color>"));
        Assert.False(stage.Log.Contains("读取的json文件"));
    }

    [Fact]
    public void Deleting_removes_the_file_with_a_line_and_a_missing_file_writes_nothing()
    {
        using var stage = new Stage();
        Save.userData.SaveData(new SaveRecord());
        Save.userData.DeleteData(FileName);
        Assert.False(File.Exists(SavePath(stage)));
        Assert.Equal(1, stage.Log.Count("删除数据成功:</color><color=yellow>" + FileName));

        // Clearing the log drops the lines of the save and the first delete, so the empty check
        // speaks for the second delete alone.
        stage.Log.Clear();
        Save.userData.DeleteData(FileName);
        Assert.Empty(stage.Log.Entries);
    }

    /// <summary>
    /// The cases cover a parent path, the parent itself, a subfolder with either slash, a rooted
    /// path and an empty name. The subfolder file lies inside the data folder and is refused all
    /// the same: a name has to be a plain file name.
    /// </summary>
    [Theory]
    [InlineData("../victim.json")]
    [InlineData("..")]
    [InlineData("inner/victim.json")]
    [InlineData("inner\\victim.json")]
    [InlineData("/victim.json")]
    [InlineData("")]
    public void A_name_that_reaches_outside_the_data_directory_is_refused_and_touches_nothing(string name)
    {
        // The data folder sits one level below a root made for this case, so "../victim.json" and
        // "inner/victim.json" both point at real files. A delete that got through would remove one
        // of them and be noticed.
        var root = Path.Combine(Path.GetTempPath(), "vorthane-delete-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "inner"));
        File.WriteAllText(Path.Combine(root, "victim.json"), "outside");
        File.WriteAllText(Path.Combine(data, "inner", "victim.json"), "inside a subfolder");
        try
        {
            // The stage is disposed when the try block ends, before the finally block deletes the
            // folder it works in.
            using var stage = new Stage(dataDirectory: data);
            Save.userData.DeleteData(name);

            Assert.True(File.Exists(Path.Combine(root, "victim.json")));
            Assert.True(File.Exists(Path.Combine(data, "inner", "victim.json")));
            Assert.True(stage.Log.Contains("Refused to delete", LogLevel.Error));
            Assert.False(stage.Log.Contains("删除数据成功"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
