/*
 * Covers the ways to find objects and components: by name, by path, by type, and up or down the
 * tree. Build makes one small tree with numbered widgets, so a test can name the expected hits and
 * their order by Id. Inactive objects are left out of world-wide searches unless asked for, while
 * Transform.Find does see them. The last test copies a template and checks where the references in
 * the copy point.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class LookupTests : WorldTest
{
    /// <summary>
    /// Root holds widget 1, the panel none, the button 2 and the special 3, and the inactive object
    /// 4. The panel's lack of a widget makes searches from it go up or down.
    /// </summary>
    private (SceneObject Root, SceneObject Panel, SceneObject Button, SceneObject Hidden) Build()
    {
        var root = Tw.Create("HUD UI Root (2D)");
        var panel = Tw.Create("Panel", root);
        var button = Tw.Create("Seance_Desk_Drawer02 1", panel);
        var hidden = Tw.Create("Hidden", panel);
        hidden.SetActive(false);
        root.AddComponent<Widget>().Id = 1;
        button.AddComponent<Widget>().Id = 2;
        button.AddComponent<SpecialWidget>().Id = 3;
        hidden.AddComponent<Widget>().Id = 4;
        return (root, panel, button, hidden);
    }

    [Fact]
    public void Objects_are_found_by_exact_name_and_by_full_path_among_active_objects()
    {
        var (root, _, button, hidden) = Build();
        Assert.Same(button, Tw.World.Find("Seance_Desk_Drawer02 1"));
        Assert.Same(root, SceneObject.Find("HUD UI Root (2D)"));
        Assert.Null(Tw.World.Find("Hidden"));
        // The name without its last " 1" finds nothing, so names match whole and not by their
        // start.
        Assert.Null(Tw.World.Find("Seance_Desk_Drawer02"));
        Assert.Equal("/HUD UI Root (2D)/Panel/Seance_Desk_Drawer02 1", button.FullPath);
        Assert.Same(button, Tw.World.FindByPath(button.FullPath));
        // The path is right, but the object is inactive and so is not found.
        Assert.Null(Tw.World.FindByPath(hidden.FullPath));
        Assert.Null(Tw.World.FindByPath("/HUD UI Root (2D)/Nope"));
    }

    /// <summary>
    /// Empty steps from doubled, leading or trailing slashes are skipped, so "" and "//" give the
    /// starting transform itself. Each step looks at direct children only, which is why the
    /// button's bare name gives null. The inactive child is found.
    /// </summary>
    [Theory]
    [InlineData("Panel/Seance_Desk_Drawer02 1", "Seance_Desk_Drawer02 1")]
    [InlineData("Panel//Seance_Desk_Drawer02 1/", "Seance_Desk_Drawer02 1")]
    [InlineData("/Panel", "Panel")]
    [InlineData("Panel/Hidden", "Hidden")]
    [InlineData("", "HUD UI Root (2D)")]
    [InlineData("//", "HUD UI Root (2D)")]
    [InlineData("Panel/Seance_Desk_Drawer02", null)]
    [InlineData("Panel/Seance_Desk_Drawer02 1/More", null)]
    [InlineData("Seance_Desk_Drawer02 1", null)]
    public void A_transform_finds_a_descendant_by_names_down_its_children_skipping_empty_steps(string path, string? found)
    {
        var (root, _, _, _) = Build();
        Assert.Equal(found, root.Transform.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void Components_are_found_by_type_with_derived_types_in_a_stable_order()
    {
        Build();
        Assert.Equal([1, 2, 3], Tw.World.FindObjectsOfType<Widget>().Select(w => w.Id));
        Assert.Equal([1, 2, 3, 4], Tw.World.FindObjectsOfType<Widget>(includeInactive: true).Select(w => w.Id));
        Assert.Equal(3, Tw.World.FindObjectOfType<SpecialWidget>()!.Id);
        // An interface works as the search type too; only the special widget has this one.
        Assert.Equal([3], Tw.World.FindObjectsOfType<IMarked>().Select(m => ((Widget)m).Id));
    }

    [Fact]
    public void Get_component_works_by_type_by_class_name_in_children_and_in_parents()
    {
        var (root, panel, button, hidden) = Build();
        Assert.Equal(2, button.GetComponent<Widget>()!.Id);
        Assert.Equal(3, ((Widget)button.GetComponent("SpecialWidget")!).Id);
        // The bare class name matches above, but this dotted one does not.
        Assert.Null(button.GetComponent("Corvel.Engine.Tests.SpecialWidget"));
        Assert.Equal([2, 3], button.GetComponents<Widget>().Select(w => w.Id));
        // The panel has no widget of its own, so the search goes on to the button and takes the
        // first one added there.
        Assert.Equal(2, panel.GetComponentInChildren<Widget>()!.Id);
        Assert.Equal([2, 3], panel.GetComponentsInChildren<Widget>().Select(w => w.Id));
        Assert.Equal([2, 3, 4], panel.GetComponentsInChildren<Widget>(includeInactive: true).Select(w => w.Id));
        // The starting object is itself inactive, so even its own widget is passed over unless
        // inactive ones are asked for.
        Assert.Null(hidden.GetComponentInChildren<Widget>());
        Assert.Equal(4, hidden.GetComponentInChildren<Widget>(includeInactive: true)!.Id);
        Assert.Equal(1, panel.GetComponentInParent<Widget>()!.Id);
        Assert.Same(root.Transform, button.GetComponentInParent<Transform>()!.Root);
    }

    [Fact]
    public void Templates_are_copied_with_inner_references_pointing_into_the_copy()
    {
        var template = Tw.World.Scenes.CreateTemplate("Loading Screen");
        // Created among the templates and then put under the template, so the copy has an inner
        // object to point at.
        var child = new SceneObject(Tw.World, "Bar", Tw.World.Scenes.Templates);
        child.Transform.SetParent(template.Transform, false);
        var w = template.AddComponent<Widget>();
        w.Target = child;
        w.Outside = Tw.Create("Camera");
        w.Items.Add(child);
        // Components on a template do not get OnCreate, and the template is not found by name.
        Assert.False(w.WasCreated());
        Assert.Null(Tw.World.Find("Loading Screen"));

        var copy = Tw.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cw = copy.GetComponent<Widget>()!;
        Assert.Equal("Loading Screen(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // A reference to an object inside the template is moved to its counterpart in the copy;
        // the camera lies outside, so that one is kept as it is.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, cw.Target);
        Assert.Same(w.Outside, cw.Outside);
        // The list itself is new, and its entries are redirected as well. A shared list would let
        // changes to the copy reach the template.
        Assert.NotSame(w.Items, cw.Items);
        Assert.Same(cw.Target, cw.Items[0]);
        Assert.True(cw.WasCreated());
        Assert.Contains(cw, Tw.World.FindObjectsOfTypeAll<Widget>());
        // Unlike the searches above, this one also returns components on templates.
        Assert.Contains(w, Tw.World.FindObjectsOfTypeAll<Widget>());
    }

    private interface IMarked
    {
    }

    /// <summary>
    /// Has the kinds of member the copying must handle: a plain value, references into and out of
    /// the tree, and a list of references.
    /// </summary>
    private class Widget : SceneComponent
    {
        public int Id;
        public SceneObject? Target;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        private bool created;

        public bool WasCreated() => created;

        /// <summary>
        /// Set only by the engine's callback, so it shows whether the component was really brought
        /// to life.
        /// </summary>
        protected override void OnCreate() => created = true;
    }

    private sealed class SpecialWidget : Widget, IMarked
    {
    }
}
