/*
 * Pins down how JsonTool turns text into objects and back, both from strings and from registered
 * text resources. Resource tests register a text under "Json/" plus the full type name and then
 * load it by type alone. Bad input is expected to give null or an empty list with a line in the
 * log, not an exception, so most tests check the result and the Stage's log together.
 */
using Vorthane.Data;
using Vorthane.Engine;

namespace Vorthane.Toybox.Tests.Data;

/// <summary>
/// Mixes public fields with a property so that both kinds of member are covered in reading and
/// writing.
/// </summary>
public class LevelRecord
{
    public int id;
    public string title = "";
    public float speed { get; set; }
}

/// <summary>
/// A separate type, so that a text registered for LevelRecord can never be found for it.
/// Registering one for this type would break the missing-resource test.
/// </summary>
public class MissingRecord
{
    public int id;
}

public class JsonToolTests
{
    private const string LevelName = "Vorthane.Toybox.Tests.Data.LevelRecord";

    [Fact]
    public void Resource_lists_are_read_from_the_json_folder_under_the_full_type_name_with_their_lines()
    {
        using var stage = new Stage();
        const string text = """[{"id": 1, "title": "第一关", "speed": 1.5}, {"id": 2, "title": "二"}]""";
        Resources.RegisterText("Json/" + LevelName, text);

        var levels = JsonTool.InitJsonDataListFromResources<LevelRecord>();

        Assert.Equal([1, 2], levels.Select(l => l.id));
        Assert.Equal("第一关", levels[0].title);
        Assert.Equal(1.5f, levels[0].speed);
        Assert.Equal(0f, levels[1].speed); // a member absent from the text keeps its default
        Assert.True(stage.Log.Contains("data type:" + LevelName, LogLevel.Warning));
        Assert.True(stage.Log.Contains("<color=red>" + LevelName + text + ":</color><color=yellow></color>"));
    }

    [Fact]
    public void A_single_resource_object_is_read_with_its_data_line()
    {
        using var stage = new Stage();
        const string text = """{"id": 9, "title": "nine"}""";
        Resources.RegisterText("Json/" + LevelName, text);

        var level = JsonTool.InitJsonDataFromResources<LevelRecord>();

        Assert.Equal(9, level!.id);
        Assert.True(stage.Log.Contains("<color=red>Data" + text + ":</color>"));
    }

    [Fact]
    public void A_missing_resource_gives_nothing_with_an_error_naming_its_path()
    {
        using var stage = new Stage();
        Assert.Empty(JsonTool.InitJsonDataListFromResources<MissingRecord>());
        Assert.Null(JsonTool.InitJsonDataFromResources<MissingRecord>());
        // The list call and the single call log one error each, which makes two.
        Assert.Equal(2, stage.Log.Count("\"Json/Vorthane.Toybox.Tests.Data.MissingRecord\" not found", LogLevel.Error));
    }

    /// <summary>
    /// The cases fail in different ways: broken syntax, a valid null, an array where an object
    /// belongs, and a member of the wrong type. All must end in the same null and an error naming
    /// the type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"id\": \"not a number\"}")]
    public void Text_that_is_not_a_record_gives_the_default_and_an_error_line(string text)
    {
        using var stage = new Stage();
        Assert.Null(JsonTool.InitJsonData<LevelRecord>(text));
        Assert.True(stage.Log.Contains(LevelName, LogLevel.Error));
    }

    [Fact]
    public void A_list_read_from_anything_but_an_array_is_empty_with_an_error_line()
    {
        using var stage = new Stage();
        Assert.Empty(JsonTool.InitJsonDataList<LevelRecord>("""{"id": 1}"""));
        Assert.True(stage.Log.Contains("not a", LogLevel.Error));
    }

    [Fact]
    public void To_json_writes_public_fields_and_properties_under_their_own_names_and_reads_back()
    {
        var json = JsonTool.ToJson(new LevelRecord { id = 4, title = "四", speed = 2.5f });
        // The exact text is compared, so member order counts: the property comes before the
        // fields. The Chinese character is written as itself, not escaped.
        Assert.Equal("""{"speed":2.5,"id":4,"title":"四"}""", json);
        var back = JsonTool.InitJsonData<LevelRecord>(json)!;
        Assert.Equal((4, "四", 2.5f), (back.id, back.title, back.speed));
    }
}
