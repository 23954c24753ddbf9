using System.Xml;
using System.Xml.Linq;

namespace Kestrune.Localisation;

/// <summary>Parses table documents safely: no DTDs, no external resolution, a size cap; failures name the source and line.</summary>
public static class LocalisationXml
{
    /// <summary>Largest document accepted, in characters.</summary>
    public const long MaxCharacters = 16L * 1024 * 1024;

    /// <exception cref="FormatException">The text is not a well-formed document; the message names <paramref name="source"/> and the line.</exception>
    public static XDocument Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new FormatException($"{source}: line {e.LineNumber}, column {e.LinePosition}: {e.Message}", e);
        }
    }
}
