/*
 * Turns property-list XML into plain .NET values, or throws a PropertyListException. ReadFile
 * loads the text and hands it to Parse, which checks the outer shape and passes the root
 * dictionary to Dict. Dict and Value then call each other for nested dictionaries and arrays, so
 * the first bad element at any depth ends the whole read. No state is kept between calls.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Haltrun.Game;

/// <summary>
/// Reads an XML property list whose root is a dictionary: &lt;string&gt;, &lt;integer&gt; (int, or
/// long when it does not fit), &lt;real&gt; (double), &lt;true/&gt;, &lt;false/&gt;, &lt;array&gt;
/// (list) and nested &lt;dict&gt;. A malformed document is refused whole, naming file and line.
/// Document type declarations are ignored and nothing outside the file is ever fetched.
/// </summary>
public static class PropertyList
{
    public static Dictionary<string, object> ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PropertyListException(path, 0, "cannot be read: " + e.Message, e);
        }
        return Parse(text, path);
    }

    public static Dictionary<string, object> Parse(string xml, string file)
    {
        XDocument doc;
        try
        {
            // Ignore skips a DOCTYPE, which the reader's default setting would refuse. Entities
            // declared there stay undefined, so a reference to one ends as an XmlException below.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new PropertyListException(file, e.LineNumber, "is not well-formed XML: " + e.Message, e);
        }
        // Root can't be null here, because Load throws an XmlException for a document with no root
        // element.
        var root = doc.Root!;
        if (root.Name.LocalName != "plist") throw Fail(file, root, $"the root element must be <plist>, not <{root.Name.LocalName}>");
        var values = root.Elements().ToList();
        if (values.Count != 1 || values[0].Name.LocalName != "dict") throw Fail(file, root, "<plist> must hold exactly one <dict>");
        return Dict(file, values[0]);
    }

    private static Dictionary<string, object> Dict(string file, XElement dict)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var children = dict.Elements().ToList();
        // Children are taken in pairs, key at i and value at i + 1. With three children, i = 2
        // finds a key but index 3 is past the end, so that key is refused as having no value.
        for (int i = 0; i < children.Count; i += 2)
        {
            var key = children[i];
            if (key.Name.LocalName != "key") throw Fail(file, key, $"expected <key>, found <{key.Name.LocalName}>");
            if (i + 1 >= children.Count) throw Fail(file, key, $"key \"{key.Value}\" has no value");
            if (result.ContainsKey(key.Value)) throw Fail(file, key, $"key \"{key.Value}\" appears twice");
            result[key.Value] = Value(file, children[i + 1], key.Value);
        }
        return result;
    }

    // The refusal names the key, never the text it holds: a mistyped entry may carry a secret.
    private static object Value(string file, XElement e, string key)
    {
        switch (e.Name.LocalName)
        {
            case "string": return e.Value;
            case "true": return true;
            case "false": return false;
            // The order sets the type callers get: 2147483647 comes back as int, 2147483648 as
            // long. A number too big for long is refused as well.
            case "integer":
                if (int.TryParse(e.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
                if (long.TryParse(e.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
                throw Fail(file, e, $"the <integer> of key \"{key}\" is not a whole number");
            case "real":
                // Float style allows a sign, a decimal point and an exponent but no thousands
                // separators, so "1.5" is read and "1,5" is refused.
                if (double.TryParse(e.Value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
                throw Fail(file, e, $"the <real> of key \"{key}\" is not a number");
            // ToList converts the items now, so a bad one fails during the read and not when the
            // list is later walked. Items have no key of their own and report the array's.
            case "array": return e.Elements().Select(x => Value(file, x, key)).ToList();
            case "dict": return Dict(file, e);
            default: throw Fail(file, e, $"<{e.Name.LocalName}> is not a property-list value");
        }
    }

    private static PropertyListException Fail(string file, XElement at, string reason)
        => new(file, ((IXmlLineInfo)at).HasLineInfo() ? ((IXmlLineInfo)at).LineNumber : 0, reason);
}
