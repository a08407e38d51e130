/*
 * Drives the on-screen panel of PerformanceTest through simulated clicks, keys and taps, then
 * inspects the meshes, screen size and panel that result. The constructor creates the component,
 * gives it a material and steps once, so each test begins with the default grid already built.
 * Retype changes a number field the way a user would, and the panel's buttons then apply it.
 * Fields are found by the text they show, so the order of edits matters when two could show the
 * same number.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class PerformanceTestTests : WorldTest
{
    private readonly PerformanceTest test;
    private readonly Material material = new(new Shader("Unlit", "_MainTex")) { Name = "Grid" };

    public PerformanceTestTests()
    {
        test = Tw.Create<PerformanceTest>("PerformanceTest");
        // Set before the first step, because the grid built on start copies this material.
        test.MaterialToUse = material;
        Tw.Step();
    }

    /// <summary>
    /// Read anew from the children on each use, so it follows a rebuild.
    /// </summary>
    private List<SceneObject> Meshes => test.Transform.Children.Select(t => t.SceneObject).ToList();

    private void Press(KeyCode key) => Tw.PressKey(key);

    /// <summary>Clicks the field showing <paramref name="shown"/>, deletes its text and types the digits.</summary>
    private void Retype(string shown, string digits)
    {
        Tw.ClickGui(shown, GuiDrawKind.TextField);
        // One backspace for each character shown empties the field. Typing then relies on the
        // digit keys having consecutive codes, so the argument must hold digits only.
        for (var i = 0; i < shown.Length; i++) Press(KeyCode.Backspace);
        foreach (var d in digits) Press(KeyCode.Alpha0 + (d - '0'));
    }

    [Fact]
    public void On_start_one_quad_of_two_triangles_shows_in_its_own_copy_of_the_material()
    {
        var mesh = Assert.Single(Meshes);
        Assert.Equal("MeshObject", mesh.Name);
        var grid = mesh.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal([new(-2.5f, 2.5f, 0f), new(2.5f, 2.5f, 0f), new(-2.5f, -2.5f, 0f), new(2.5f, -2.5f, 0f)], grid.Vertices);
        Assert.Equal([new(0f, 0f), new(0.5f, 0f), new(0f, 0.5f), new(0.5f, 0.5f)], grid.Uv);
        // The two triangles share the edge between corners 1 and 2.
        Assert.Equal([0, 1, 2, 1, 3, 2], grid.Triangles);
        Assert.All(grid.Normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));
        Assert.All(grid.Tangents, t => Assert.Equal(new Vector4(1f, 0f, 0f, 1f), t));
        var copy = mesh.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // A separate instance with the same name: changes to the copy do not reach the material
        // that was handed in.
        Assert.NotSame(material, copy);
        Assert.Equal("Grid", copy.Name);
        Assert.Equal(200, Tw.World.App.GlobalMaximumShaderLod);
        Assert.Equal("768", test.ScreenHeightText);
    }

    [Fact]
    public void The_panel_rebuilds_the_grid_from_the_typed_numbers_and_keeps_it_for_numbers_too_small()
    {
        // The field showing 2 is the number of vertices per side and the one showing 1 is the
        // number of meshes. The first is changed to 3 before the second becomes 2, as otherwise
        // two fields would show 2.
        Retype("2", "3");
        Retype("1", "2");
        Tw.ClickGui("Build meshes");
        Tw.Step();
        Assert.Equal([0f, 1f], Meshes.Select(m => m.Transform.LocalPosition.z));
        var grid = Meshes[1].GetComponent<MeshFilter>()!.SharedMesh!;
        // Three vertices per side give 3 * 3 = 9 vertices and 2 * 2 squares of two triangles, so 4
        // * 6 = 24 indices.
        Assert.Equal((9, 24), (grid.VertexCount, grid.Triangles.Length));
        Assert.Equal(new Vector3(0f, 0f, 0f), grid.Vertices[4]);
        // Texture coordinates are the index divided by the vertices per side, so the middle vertex
        // is at 1/3 and not 1/2.
        Assert.Equal(new Vector2(1f / 3f, 1f / 3f), grid.Uv[4]);

        // One vertex per side cannot form a square. After that the side goes back to 3 and the
        // mesh count to 0, so each build has exactly one unusable number.
        Retype("3", "1");
        Tw.ClickGui("Build meshes");
        Retype("1", "3");
        Retype("2", "0");
        Tw.ClickGui("Build meshes");
        Tw.Step();
        Assert.Equal(2, Meshes.Count);
        // The same mesh instance shows that nothing was rebuilt, not even to an equal grid.
        Assert.Same(grid, Meshes[1].GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Update_resolution_sets_the_typed_height_at_the_same_aspect_and_scales_the_panel()
    {
        Retype("768", "384");
        Tw.ClickGui("Update resolution");
        // The width follows from the starting aspect: 384 * 1024 / 768 = 512.
        Assert.Equal((512, 384, 30), (Tw.World.Screen.Width, Tw.World.Screen.Height, Tw.World.Screen.RefreshRate));
        Assert.Equal(0.5f, test.UIScale);
        // With a scale of 384 / 768 = 0.5 the button's top and height are halved, while its width
        // stays at 300.
        Assert.Equal(new Rect(0f, 150f, 300f, 25f), Tw.GuiControl("Hide menu").Rect);

        Tw.ClickGui("Restore resolution");
        Assert.Equal((1024, 768, 1f), (Tw.World.Screen.Width, Tw.World.Screen.Height, test.UIScale));
        Assert.Equal(new Rect(0f, 300f, 300f, 50f), Tw.GuiControl("Hide menu").Rect);
    }

    [Fact]
    public void A_hidden_panel_comes_back_only_for_a_touch_after_a_second()
    {
        Tw.ClickGui("Hide menu");
        Assert.Empty(Tw.World.Gui.DrawList.Commands);
        Tw.Tap(new Vector2(500f, 500f));
        Tw.StepSeconds(0.5f);
        // Too early, and it does not restart the wait: the last tap comes about half a second
        // after this one and still brings the panel back.
        Tw.Tap(new Vector2(500f, 500f));
        Assert.False(test.ShowMenu);
        Tw.StepSeconds(0.5f);
        Tw.Tap(new Vector2(500f, 500f));
        Assert.True(test.ShowMenu);
        Assert.True(Tw.GuiShows("Build meshes"));
    }
}
