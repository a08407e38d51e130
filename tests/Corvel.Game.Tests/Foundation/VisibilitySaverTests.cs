/*
 * Checks that a saver's flags, the renderers it switches and its announcements agree across nested
 * objects, listeners and a save slot. Each test builds a small hierarchy, steps once so that
 * start-up has run, then calls SetVisibility and compares flags with renderers. Two answers are
 * kept apart: Visible is what shows now, VisibleIfParentVisible is what would show if the parent
 * did. The slot test runs in a SaveWorld of its own instead of the inherited world.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class VisibilitySaverTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    /// <summary>Hears every announcement; keeps its renderer to itself when told to.</summary>
    private sealed class Listener : SceneComponent
    {
        /// <summary>
        /// Has to be set while the scene is built, because the first announcement already comes at
        /// start-up.
        /// </summary>
        public bool KeepsRenderer;
        /// <summary>
        /// Keeps arrival order and repeats, so a test can count announcements as well as read their
        /// values.
        /// </summary>
        public List<bool> Heard = new();

        /// <summary>
        /// Nothing in this class calls it; the announcement reaches it from outside, so its name
        /// and parameter type must stay as the saver expects.
        /// </summary>
        private void OnSetVisible(VisibilitySaver.SetVisibleParams args)
        {
            Heard.Add(args.Visible);
            // The answer travels back through the args object. It is only set, not cleared, so one
            // listener cannot undo another's claim.
            if (KeepsRenderer) args.DontSetRenderer = true;
        }
    }

    /// <summary>
    /// The defaults give a saver that starts visible, switches its own renderer alone and follows
    /// its parent; tests name just what differs.
    /// </summary>
    private static VisibilitySaver Saver(SceneBuilder b, SceneObject obj, bool visibleAtStart = true, bool includeChildren = false,
        bool respectParent = true)
    {
        b.Add<MeshRenderer>(obj);
        return b.Add<VisibilitySaver>(obj, s => (s.VisibleAtStart, s.IncludeChildren, s.RespectParentInvisble) = (visibleAtStart, includeChildren, respectParent));
    }

    /// <summary>
    /// Reads the renderer instead of the saver's flag, so comparing it with Visible catches one
    /// changing without the other. It needs a renderer on the saver's own object and would throw
    /// without one.
    /// </summary>
    private static bool Shown(VisibilitySaver saver) => saver.GetComponent<Renderer>()!.Enabled;

    /// <summary>
    /// Row 2 separates start-up from reach: the child respects its hidden parent and starts hidden,
    /// but a parent that does not include children never brings it back. Row 3 is reached without
    /// respecting, so it stays visible even through the parent's hide.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, true, true, true)]
    public void A_nested_saver_that_wants_to_show_starts_with_a_hidden_parent_and_follows_it_as_far_as_it_is_reached_and_respects_it(
        bool respectParent, bool reached, bool startsVisible, bool visibleAfterParentShows, bool visibleAfterParentHidesAgain)
    {
        VisibilitySaver parent = null!, child = null!;
        Tw.LoadScene(b =>
        {
            var cabinet = b.Object("Cabinet");
            parent = Saver(b, cabinet, visibleAtStart: false, includeChildren: reached);
            child = Saver(b, b.Object("Drawer", cabinet), visibleAtStart: true, respectParent: respectParent);
        });
        Tw.Step();
        Assert.Equal((startsVisible, startsVisible), (child.Visible, Shown(child)));
        Assert.Equal((false, false), (parent.Visible, Shown(parent)));

        parent.SetVisibility(true);
        Assert.Equal((visibleAfterParentShows, visibleAfterParentShows), (child.Visible, Shown(child)));
        parent.SetVisibility(false);
        Assert.Equal((visibleAfterParentHidesAgain, visibleAfterParentHidesAgain), (child.Visible, Shown(child)));
        Assert.False(Shown(parent));
    }

    [Fact]
    public void A_nested_saver_comes_back_with_its_parent_only_when_it_was_not_hidden_on_its_own()
    {
        VisibilitySaver parent = null!, lid = null!, key = null!;
        Tw.LoadScene(b =>
        {
            var box = b.Object("Box");
            parent = Saver(b, box, includeChildren: true);
            lid = Saver(b, b.Object("Lid", box));
            key = Saver(b, b.Object("Key", box));
        });
        Tw.Step();
        // Hidden before the parent is, so the key's own wish is already false when the parent's
        // hide arrives, while the lid's is still true.
        key.SetVisibility(false);

        parent.SetVisibility(false);
        Assert.Equal((false, false), (Shown(lid), Shown(key)));
        // The parent's hide switches the lid's renderer off but leaves this wish alone, and the
        // wish is what the next show restores.
        Assert.True(lid.VisibleIfParentVisible);
        parent.SetVisibility(true);
        Assert.Equal((true, false), (Shown(lid), Shown(key)));
        Assert.Equal((true, false), (lid.IsVisible(), key.GetVisibility()));
    }

    [Fact]
    public void Renderers_below_a_nested_saver_are_its_own_and_a_listener_may_keep_its_renderer_to_itself()
    {
        VisibilitySaver outer = null!, inner = null!;
        Listener plain = null!, keeper = null!;
        MeshRenderer deep = null!, keptRenderer = null!;
        Tw.LoadScene(b =>
        {
            var room = b.Object("Room");
            outer = Saver(b, room, includeChildren: true);
            var shelf = b.Object("Shelf", room);
            inner = Saver(b, shelf, includeChildren: true);
            deep = b.Add<MeshRenderer>(b.Object("Jar", b.Object("Row", shelf)));
            var portal = b.Object("Portal", room);
            keptRenderer = b.Add<MeshRenderer>(portal);
            keeper = b.Add<Listener>(portal, l => l.KeepsRenderer = true);
            plain = b.Add<Listener>(room);
            // An inactive object's renderer is left out of the list expected below.
            b.Add<MeshRenderer>(b.Object("Hidden", room)).SceneObject.SetActive(false);
        });
        Tw.Step();
        // The comparison is ordered. The outer list holds the nested saver's own renderer but
        // stops there: the jar's renderer belongs to the inner list.
        Assert.Equal([outer.GetComponent<Renderer>()!, inner.GetComponent<Renderer>()!, keptRenderer], outer.AffectedRenderers);
        Assert.Equal([inner.GetComponent<Renderer>()!, deep], inner.AffectedRenderers);

        // Gives the kept renderer a known state, so that finding it still on proves the hide
        // passed it over, whatever start-up did.
        keptRenderer.Enabled = true;
        outer.SetVisibility(false);
        // The jar goes dark although it is not in the outer list, because the hide passes through
        // the inner saver.
        Assert.Equal((false, false, false), (Shown(outer), Shown(inner), deep.Enabled));
        Assert.True(keptRenderer.Enabled);
        // Keeping the renderer does not silence the announcements: true comes from start-up, false
        // from the hide.
        Assert.Equal([true, false], keeper.Heard);
        Assert.Equal([true, false], plain.Heard);
    }

    [Fact]
    public void Without_a_renderer_the_saver_asserts_switches_nothing_and_still_keeps_its_flags()
    {
        var saver = Tw.Create<VisibilitySaver>("Empty");
        Tw.Step();
        saver.SetVisibility(false);
        // The whole error list is compared, so start-up and the hide together may report this just
        // once.
        Assert.Equal(["Trying to set visibility on object with no renderer. (Did you mean to tick InlcudeChildren?"], Tw.Errors);
        Assert.Empty(saver.AffectedRenderers);
        Assert.Equal((false, false), (saver.Visible, saver.VisibleIfParentVisible));
    }

    [Fact]
    public void The_hidden_state_and_the_wish_to_follow_the_parent_come_back_from_the_slot_file()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        (VisibilitySaver Parent, VisibilitySaver Child, Listener Heard) Load()
        {
            VisibilitySaver parent = null!, child = null!;
            Listener listener = null!;
            // Both loads build the same names and nesting, which gives the saved records matching
            // objects in the fresh level.
            sw.LoadLevel("Boat", b =>
            {
                var box = b.Object("Box");
                parent = Saver(b, box, includeChildren: true);
                var lid = b.Object("Lid", box);
                child = Saver(b, lid);
                listener = b.Add<Listener>(lid);
            });
            return (parent, child, listener);
        }

        var (parent, child, _) = Load();
        parent.SetVisibility(false);
        Assert.Equal((false, true), (child.Visible, child.VisibleIfParentVisible));
        sw.SaveAndWait(0);

        var fresh = Load();
        // The fresh level starts visible, so the hidden state seen after loading can only come
        // from the save.
        Assert.True(Shown(fresh.Child));
        // Drops the start-up announcement, so that only those caused by loading are counted.
        fresh.Heard.Heard.Clear();
        sw.Saves.LoadMainSave();
        Assert.Equal((false, true), (fresh.Child.Visible, fresh.Child.VisibleIfParentVisible));
        Assert.Equal((false, false), (Shown(fresh.Parent), Shown(fresh.Child)));
        // The parent's record and the child's own each announce the hide.
        Assert.Equal([false, false], fresh.Heard.Heard);

        // Proves that the loaded wish still works: the lid was saved hidden, yet it returns with
        // its parent.
        fresh.Parent.SetVisibility(true);
        Assert.True(Shown(fresh.Child));
        sw.Tw.AssertNoErrors();
    }
}
