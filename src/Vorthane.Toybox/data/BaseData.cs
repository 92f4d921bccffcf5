using System.Globalization;
using System.Xml.Linq;
using Vorthane.Engine;

namespace Vorthane.Data;

/// <summary>
/// One record of an XML table: an <c>item</c> element whose "id" attribute is its key. A record
/// type overrides <see cref="Init"/>, calls the base and reads its own attributes.
/// </summary>
public class BaseData
{
    public string id { get; protected set; } = "";

    public virtual void Init(XElement xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        id = GetString(xml, "id");
    }

    /// <summary>The attribute's text; empty when it is absent.</summary>
    public static string GetString(XElement xml, string key)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(key);
        return xml.Attribute(key)?.Value ?? "";
    }

    /// <summary>The attribute as a decimal integer; 0, with an error line saying which item and attribute, when it is absent or not a number.</summary>
    public static int GetInt(XElement xml, string key)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(key);
        var attribute = xml.Attribute(key);
        if (attribute is null)
        {
            Log.Error($"XML table item {Describe(xml)} has no \"{key}\" attribute; read as 0.");
            return 0;
        }
        if (!int.TryParse(attribute.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error($"XML table item {Describe(xml)}: \"{key}\" is \"{attribute.Value}\", not a whole number; read as 0.");
            return 0;
        }
        return value;
    }

    public static bool HasAttribute(XElement xml, string key)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(key);
        return xml.Attribute(key) is not null;
    }

    private static string Describe(XElement xml)
    {
        var where = xml.Attribute("id") is { } id ? $"id=\"{id.Value}\"" : "without id";
        var uri = xml.Document?.BaseUri;
        return string.IsNullOrEmpty(uri) ? where : $"{where} in {uri}";
    }
}
