/*
 * Pins the XML that XmlSerializer writes for the engine's math value types, so that computed
 * properties do not leak into it as extra elements. Serialize turns a value into an element tree
 * and Deserialize reads such a tree back. AssertWritesExactly joins the two: it checks names,
 * order and flatness, then the round trip. Types that hold vectors are checked by top-level names
 * alone.
 */
using System.Xml.Linq;
using System.Xml.Serialization;

namespace Corvel.Engine.Tests.Math;

public class XmlSerializationTests
{
    private static XElement Serialize<T>(T value)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var writer = new StringWriter();
        serializer.Serialize(writer, value);
        return XElement.Parse(writer.ToString());
    }

    private static T Deserialize<T>(XElement element)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var reader = element.CreateReader();
        return (T)serializer.Deserialize(reader)!;
    }

    private static void AssertWritesExactly<T>(T value, params string[] elementNames)
    {
        var root = Serialize(value);
        // The comparison is ordered, so reordering a type's fields fails here even when the set of
        // names is unchanged.
        Assert.Equal(elementNames, root.Elements().Select(e => e.Name.LocalName));
        Assert.All(root.Elements(), e => Assert.False(e.HasElements, $"{e.Name} has children"));
        // XmlSerializer puts namespace declarations on the root by itself; other attributes count
        // as leaked data.
        Assert.All(root.Attributes(), a => Assert.True(a.IsNamespaceDeclaration, $"unexpected attribute {a.Name}"));
        Assert.Equal(value, Deserialize<T>(root));
    }

    [Fact]
    public void Vector3_writes_only_its_three_fields()
    {
        var root = Serialize(new Vector3(1.5f, -2f, 0.25f));
        // Comparing the text also pins the number format: -2f is written as "-2".
        Assert.Equal("<x>1.5</x><y>-2</y><z>0.25</z>", string.Concat(root.Elements().Select(e => e.ToString())));
        AssertWritesExactly(new Vector3(1.5f, -2f, 0.25f), "x", "y", "z");
    }

    [Fact]
    public void Quaternion_writes_only_its_four_fields()
    {
        AssertWritesExactly(Quaternion.Euler(10f, 20f, 30f), "x", "y", "z", "w");
    }

    [Fact]
    public void Color_writes_only_its_four_fields()
    {
        AssertWritesExactly(new Color(0.1f, 0.2f, 0.3f, 0.4f), "r", "g", "b", "a");
    }

    [Fact]
    public void The_other_value_types_write_only_their_fields()
    {
        AssertWritesExactly(new Vector2(1f, 2f), "x", "y");
        AssertWritesExactly(new Vector4(1f, 2f, 3f, 4f), "x", "y", "z", "w");
        AssertWritesExactly(new Color32(1, 2, 3, 4), "r", "g", "b", "a");
        AssertWritesExactly(new Rect(1f, 2f, 3f, 4f), "x", "y", "width", "height");

        // Bounds, Plane and Ray contain vectors, whose elements have children, so
        // AssertWritesExactly would reject them.
        var bounds = Serialize(new Bounds(Vector3.One, Vector3.One));
        Assert.Equal(["center", "extents"], bounds.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["normal", "distance"], Serialize(new Plane(Vector3.Up, 1f)).Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["origin", "direction"], Serialize(new Ray(Vector3.Zero, Vector3.Up)).Elements().Select(e => e.Name.LocalName));

        var matrix = Serialize(Matrix4x4.TRS(Vector3.One, Quaternion.Euler(1f, 2f, 3f), Vector3.One));
        // Row is i / 4 and column i % 4, so i = 6 gives "m12" and the order is row by row.
        var names = Enumerable.Range(0, 16).Select(i => $"m{i / 4}{i % 4}");
        Assert.Equal(names, matrix.Elements().Select(e => e.Name.LocalName));
    }
}
