using System.Xml;
using System.Xml.Linq;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Data;

/// <summary>
/// A table of records read from an XML text resource: a <c>data</c> element of <c>item</c>
/// records, kept by id. The first record of an id wins; later ones are dropped with a line.
/// </summary>
public class BaseManager
{
    protected Dictionary<string, BaseData> dataDict = new(StringComparer.Ordinal);

    public virtual void Reset() { }

    /// <summary>
    /// Starts the table afresh from the XML resource at <paramref name="xmlPath"/>. A missing
    /// resource or text that is not XML leaves the table empty, with an error line naming the path.
    /// </summary>
    public virtual void InitByXML<T>(string xmlPath) where T : BaseData, new()
    {
        DebugTool.DebugCommon("xmlPath:", xmlPath);
        dataDict.Clear();
        var asset = xmlPath is null ? null : Resources.LoadText(xmlPath);
        if (asset is null)
        {
            Log.Error($"XML table resource \"{xmlPath}\" not found; the table stays empty.");
            return;
        }
        XDocument document;
        try
        {
            // The resource path becomes the document's base URI, so record types' lines can say which table.
            using var text = new StringReader(asset.Text);
            using var reader = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore }, xmlPath);
            document = XDocument.Load(reader, LoadOptions.SetBaseUri);
        }
        catch (XmlException e)
        {
            Log.Error($"XML table resource \"{xmlPath}\" is not XML ({e.Message}); the table stays empty.");
            return;
        }
        InitByXML<T>(document);
    }

    /// <summary>
    /// Adds one T per <c>item</c> under the document element <c>data</c>, in document order. It does
    /// not empty the table first, so reading the same document twice reports every id as repeated.
    /// </summary>
    public virtual void InitByXML<T>(XDocument xml) where T : BaseData, new()
    {
        ArgumentNullException.ThrowIfNull(xml);
        var root = xml.Root;
        if (root is null || root.Name != "data")
        {
            var where = string.IsNullOrEmpty(xml.BaseUri) ? "" : $" \"{xml.BaseUri}\"";
            Log.Error($"XML table{where} has the document element <{root?.Name}> instead of <data>; no records read.");
            return;
        }
        foreach (var item in root.Elements("item"))
        {
            var data = new T();
            data.Init(item);
            AddData(data);
        }
    }

    protected virtual void AddData(BaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!dataDict.TryAdd(data.id, data))
            DebugTool.DebugCommon(data.GetType().ToString() + " : " + data.id + " 重复");
    }
}
