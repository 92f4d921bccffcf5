/*
 * Exercises the reading of XML tables into BaseManager, the number reading in BaseData and the
 * registry in ManagerHelper. ToyRecord and ToyTable give the two base classes the smallest content
 * that can be looked at from outside. A typical test opens a Stage to catch the log, registers XML
 * text under a resource path, calls InitByXML and then compares the records and the log lines.
 * Reading by path and reading a ready document differ in one important way: the first empties the
 * table beforehand, the second adds to what is there.
 */
using System.Xml.Linq;
using Vorthane.Data;
using Vorthane.Engine;

namespace Vorthane.Toybox.Tests.Data;

public class ToyRecord : BaseData
{
    public string title = "";
    public int price;

    public override void Init(XElement xml)
    {
        base.Init(xml);
        title = GetString(xml, "title");
        // An absent price becomes -1 without going through GetInt, which would return 0 and log an
        // error for it. That keeps tables without prices free of error lines.
        price = HasAttribute(xml, "price") ? GetInt(xml, "price") : -1;
    }
}

public class ToyTable : BaseManager
{
    /// <summary>
    /// Returns the manager's own dictionary rather than a copy, fetched again on every call, so it
    /// shows the state after the latest reading.
    /// </summary>
    public IReadOnlyDictionary<string, BaseData> Records => dataDict;
    /// <summary>
    /// An unknown id gives null. The cast holds because the tests fill this table with ToyRecord;
    /// another record type would throw here.
    /// </summary>
    public ToyRecord? Get(string id) => dataDict.TryGetValue(id, out var d) ? (ToyRecord)d : null;
}

/// <summary>Counts what goes through its overridable slots, to show the by-path form uses them.</summary>
public class CountingTable : ToyTable
{
    public int byDocument;

    public override void InitByXML<T>(XDocument xml)
    {
        // Counts before handing on, so a call is noted even if the base reading fails.
        byDocument++;
        base.InitByXML<T>(xml);
    }
}

/// <summary>
/// Two empty types are enough, as the registry tells managers apart by type.
/// </summary>
public class ManagerOne : BaseManager;
public class ManagerTwo : BaseManager;

public class XmlTableTests
{
    /// <summary>
    /// Three items with ids 1, 2, 1, and a note with id 9 that must not become a record because its
    /// element is not an item.
    /// </summary>
    private const string RepeatedIds = """
        <data>
          <item id="1" title="first" price="10"/>
          <note id="9" title="not an item"/>
          <item id="2" title="second" price="-3"/>
          <item id="1" title="again" price="30"/>
        </data>
        """;

    [Fact]
    public void Ids_one_two_one_give_two_records_the_first_one_kept_and_one_repeat_line()
    {
        using var stage = new Stage();
        Resources.RegisterText("Tables/toys", RepeatedIds);
        var table = new ToyTable();

        table.InitByXML<ToyRecord>("Tables/toys");

        // Sorted before comparing, so the test does not depend on the dictionary's order. Key 9
        // being absent shows that the note was skipped.
        Assert.Equal(["1", "2"], table.Records.Keys.Order());
        // The third item also has id 1 but is dropped: the price stays 10 and does not become 30.
        Assert.Equal(("first", 10), (table.Get("1")!.title, table.Get("1")!.price));
        Assert.Equal(-3, table.Get("2")!.price);
        Assert.Equal(1, stage.Log.Count(" 重复"));
        Assert.True(stage.Log.Contains("<color=red>Vorthane.Toybox.Tests.Data.ToyRecord : 1 重复:</color>"));
        Assert.True(stage.Log.Contains("<color=red>xmlPath::</color><color=yellow>Tables/toys</color>"));
    }

    [Fact]
    public void Reading_by_path_starts_afresh_and_goes_through_the_overridable_document_slot()
    {
        using var stage = new Stage();
        Resources.RegisterText("Tables/toys", RepeatedIds);
        Resources.RegisterText("Tables/other", """<data><item id="7" title="seven"/></data>""");
        var table = new CountingTable();

        table.InitByXML<ToyRecord>("Tables/toys");
        table.InitByXML<ToyRecord>("Tables/other");

        // Ids 1 and 2 are gone, so the second reading by path emptied the table before adding 7.
        Assert.Equal(["7"], table.Records.Keys);
        Assert.Equal(-1, table.Get("7")!.price);
        Assert.Equal(2, table.byDocument);
        Assert.Equal(1, stage.Log.Count(" 重复")); // only the repeat inside the first table
    }

    [Fact]
    public void Reading_the_same_document_twice_reports_every_id_as_repeated()
    {
        using var stage = new Stage();
        var document = XDocument.Parse(RepeatedIds);
        var table = new ToyTable();

        table.InitByXML<ToyRecord>(document);
        // Drops the repeat line of the first pass, so the count below belongs to the second pass
        // alone.
        stage.Log.Clear();
        table.InitByXML<ToyRecord>(document);

        // A ready document is added to the existing records, so items 1, 2 and 1 all meet an id
        // that is already taken: three lines, against one on a fresh table.
        Assert.Equal(3, stage.Log.Count(" 重复"));
        Assert.Equal("first", table.Get("1")!.title);
    }

    [Fact]
    public void Items_without_an_id_share_the_empty_key_and_the_second_is_a_repeat()
    {
        using var stage = new Stage();
        var table = new ToyTable();
        table.InitByXML<ToyRecord>(XDocument.Parse("""<data><item title="a"/><item title="b"/></data>"""));

        Assert.Equal("a", table.Get("")!.title);
        // The two spaces before the repeat mark are where the id would stand, as in "ToyRecord : 1
        // 重复".
        Assert.True(stage.Log.Contains("ToyRecord :  重复"));
    }

    [Theory]
    [InlineData("Tables/absent", null, "not found")]
    [InlineData("Tables/broken", "<data><item id=\"1\"></data>", "is not XML")]
    [InlineData("Tables/wrong-root", "<table><item id=\"1\"/></table>", "<table> instead of <data>")]
    public void A_table_that_cannot_be_read_stays_empty_with_an_error_naming_its_path(string path, string? text, string reason)
    {
        using var stage = new Stage();
        // A null text leaves the path unregistered, which is the "not found" case.
        if (text is not null) Resources.RegisterText(path, text);
        Resources.RegisterText("Tables/toys", RepeatedIds);
        var table = new ToyTable();
        // Fills the table first. Without this, the empty result below would also pass if a failed
        // reading left old records in place.
        table.InitByXML<ToyRecord>("Tables/toys");

        table.InitByXML<ToyRecord>(path);

        Assert.Empty(table.Records);
        var error = Assert.Single(stage.Log.Lines(LogLevel.Error));
        Assert.Contains(path, error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("<item id=\"5\" price=\"42\"/>", 42, false)]
    [InlineData("<item id=\"5\" price=\" -7 \"/>", -7, false)]
    [InlineData("<item id=\"5\"/>", 0, true)]
    [InlineData("<item id=\"5\" price=\"ten\"/>", 0, true)]
    [InlineData("<item id=\"5\" price=\"3.5\"/>", 0, true)]
    [InlineData("<item id=\"5\" price=\"99999999999\"/>", 0, true)]
    public void Whole_numbers_are_read_and_anything_else_is_zero_with_an_error_naming_item_and_attribute(string xml, int expected, bool error)
    {
        using var stage = new Stage();
        // Spaces around a number are accepted, as " -7 " shows. 99999999999 is a whole number but
        // lies above the int limit of 2147483647, so it counts as unreadable like "ten" and "3.5".
        Assert.Equal(expected, BaseData.GetInt(XElement.Parse(xml), "price"));
        var errors = stage.Log.Lines(LogLevel.Error).ToList();
        Assert.Equal(error, errors.Count == 1);
        if (error) Assert.Contains("id=\"5\"", errors[0]);
        if (error) Assert.Contains("\"price\"", errors[0]);
    }

    [Fact]
    public void A_number_error_in_a_table_says_which_table()
    {
        using var stage = new Stage();
        Resources.RegisterText("Tables/prices", """<data><item id="1" price="lots"/></data>""");
        new ToyTable().InitByXML<ToyRecord>("Tables/prices");
        // GetInt is handed just the element and the attribute name, so the table's path has to
        // reach the error line from the reading under way.
        Assert.Contains("Tables/prices", Assert.Single(stage.Log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void The_registry_hands_out_one_manager_per_type_and_logs_the_key_each_time()
    {
        using var stage = new Stage();
        var first = ManagerHelper.GetManager<ManagerOne>();
        var second = ManagerHelper.GetManager<ManagerOne>();
        var other = ManagerHelper.GetManager<ManagerTwo>();

        Assert.Same(first, second);
        Assert.NotSame(first, (BaseManager)other);
        // The key is logged on both ManagerOne calls, also when the existing manager is returned.
        // The ManagerTwo call logs another key and does not add to this count.
        Assert.Equal(2, stage.Log.Count("<color=red>key:</color><color=yellow>Vorthane.Toybox.Tests.Data.ManagerOne</color>"));
    }
}
