/*
 * Pins the XML form of SerializableDictionary by passing a small holder through XmlSerializer,
 * once in both directions and once from a hand-written document with an empty map.
 */
using System.Text;
using System.Xml.Serialization;
using Corvel.Engine;
using Corvel.Game.SerializeDictionary;

namespace Corvel.Game.Tests.Foundation;

public class SerializableDictionaryTests
{
    public class Holder
    {
        public SerializableDictionary<string, int> Map = new();
        /// <summary>
        /// Declared behind Map so that it is read next: a dictionary reader that stops too early or
        /// too late in the XML would lose this value.
        /// </summary>
        public int After;
    }

    [Fact]
    public void Entries_are_items_of_key_and_value_fragments_read_back_in_order()
    {
        // "b" goes in before "a", so sorted output would fail the order checks.
        var holder = new Holder { Map = { ["b"] = 2, ["a"] = 1 }, After = 3 };
        var serializer = new XmlSerializer(typeof(Holder));
        using var buffer = new MemoryStream();
        using (var writer = SafeXml.CreateDocumentWriter(buffer)) serializer.Serialize(writer, holder);
        var xml = Encoding.UTF8.GetString(buffer.ToArray());

        Assert.Contains("<Map><item><key><string>b</string></key><value><int>2</int></value></item>"
            + "<item><key><string>a</string></key><value><int>1</int></value></item></Map><After>3</After>", xml);

        buffer.Position = 0;
        using var reader = SafeXml.CreateReader(buffer);
        var read = (Holder)serializer.Deserialize(reader)!;
        Assert.Equal(["b", "a"], read.Map.Keys);
        Assert.Equal((1, 3), (read.Map["a"], read.After));
    }

    [Fact]
    public void An_empty_dictionary_reads_back_empty_and_the_next_field_still_reads()
    {
        var serializer = new XmlSerializer(typeof(Holder));
        // The self-closing Map has no end tag, so its reader must step past the element without
        // looking for one.
        using var reader = SafeXml.CreateReader(new MemoryStream(Encoding.UTF8.GetBytes("<Holder><Map /><After>4</After></Holder>")));
        var read = (Holder)serializer.Deserialize(reader)!;
        Assert.Empty(read.Map);
        Assert.Equal(4, read.After);
    }
}
