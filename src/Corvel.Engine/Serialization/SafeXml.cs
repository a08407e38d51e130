using System.Text;
using System.Xml;

namespace Corvel.Engine;

/// <summary>
/// Reader and writer settings for every XML document the game reads or writes: no DTDs and no resolver on
/// input; UTF-8 with a byte-order mark, a declaration and no indentation on output.
/// </summary>
public static class SafeXml
{
    public static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = false,
    };

    public static XmlReader CreateReader(Stream input) => XmlReader.Create(input, ReaderSettings());

    public static XmlWriterSettings DocumentWriterSettings() => new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
        Indent = false,
        // Line breaks inside values are written as character references, so they read back exactly.
        NewLineHandling = NewLineHandling.Entitize,
        CloseOutput = false,
    };

    public static XmlWriter CreateDocumentWriter(Stream output) => XmlWriter.Create(output, DocumentWriterSettings());
}
