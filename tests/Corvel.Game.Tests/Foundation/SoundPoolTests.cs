/*
 * Checks the helpers for pooled sounds, box containment, raycast hits, animation states and the
 * player's volume. The sound tests go through Utils.PlayAudioClip2D and PlayAudioClip3D, then find
 * the pool by its object's name in the scene and inspect its audio sources. The other tests build
 * the one component they need in the same test world.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class SoundPoolTests : IDisposable
{
    private readonly TestWorld tw = new();
    /// <summary>
    /// The length of 0.2 seconds matters: a step of 0.3 seconds outlasts the clip and frees its
    /// source.
    /// </summary>
    private readonly AudioClip click = new("Click", 0.2f);

    public void Dispose() => tw.Dispose();

    [Fact]
    public void Sounds_in_one_frame_take_separate_sources_and_a_finished_source_is_reused()
    {
        Utils.PlayAudioClip2D(click, 0.5f);
        Utils.PlayAudioClip2D(click, 0.7f);
        var holder = tw.World.Find("KL Audio Sources")!;
        var sources = holder.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        Assert.Equal((0.5f, 0.7f), (sources[0].Volume, sources[1].Volume));
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.SpatialBlend == 0f && !s.Loop));

        tw.StepSeconds(0.3f);
        // Both sources have finished by now. The new sound takes the first of them, so the count
        // stays at 2 and the second stays silent.
        Utils.PlayAudioClip2D(click, 1f);
        Assert.Equal(2, holder.GetComponents<AudioSource>().Length);
        Assert.True(sources[0].IsPlaying);
        Assert.False(sources[1].IsPlaying);
    }

    [Fact]
    public void The_pool_is_made_again_in_the_next_scene_and_3D_sounds_play_unspatialised_at_their_place()
    {
        Utils.PlayAudioClip2D(click, 1f);
        tw.LoadScene(_ => { }, "Next");
        Utils.PlayAudioClip2D(click, 1f);
        var holder = tw.World.Find("KL Audio Sources")!;
        // The first scene's pool went with its scene. A single source here shows that the new pool
        // was built from nothing by the second call.
        Assert.Single(holder.GetComponents<AudioSource>());

        Utils.PlayAudioClip3D(click, new Vector3(1, 2, 3), 1f);
        var child = holder.Transform.GetChild(0);
        Assert.Equal("3D Audio Source", child.SceneObject.Name);
        Assert.Equal(new Vector3(1, 2, 3), child.Position);
        Assert.Equal(0f, child.SceneObject.GetComponent<AudioSource>()!.SpatialBlend);
    }

    [Fact]
    public void Box_containment_is_strict_and_follows_the_box_transform()
    {
        var obj = tw.Create("Card table");
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // Size 1 at scale 2 around x = 10 spans 9 to 11. The point at 10.9 is inside only if the
        // scale is applied, and points on the faces at 11 and 9 count as outside.
        Assert.True(KLMath.ContainsPoint(box, new Vector3(10.9f, 0, 0)));
        Assert.False(KLMath.ContainsPoint(box, new Vector3(11f, 0, 0)));
        Assert.False(KLMath.ContainsPoint(box, new Vector3(9f, 0.5f, 0)));
    }

    [Fact]
    public void Hits_sort_nearest_first_the_first_state_is_found_and_the_volume_applies_to_the_listener()
    {
        var hits = new[] { new RaycastHit { Distance = 3 }, new RaycastHit { Distance = 1 }, new RaycastHit { Distance = 2 } };
        Assert.Equal([1f, 2f, 3f], Utils.SortRaycastHits(hits).Select(h => h.Distance));

        var anim = tw.Create("Door").AddComponent<Animation>();
        Assert.Null(Utils.GetFirstAnimState(anim));
        anim.AddClip(new AnimationClip { Name = "Open" }, "Open");
        anim.AddClip(new AnimationClip { Name = "Close" }, "Close");
        Assert.Equal("Open", Utils.GetFirstAnimState(anim)!.Name);

        // The option runs from 0 to 10 and the listener from 0 to 1, so 7 becomes 0.7, for the
        // interface sounds as well.
        new PlayerOptions { Volume = 7 }.ApplyVolume();
        Assert.Equal(0.7f, tw.World.Audio.Volume, 5);
        Assert.Equal(0.7f, tw.World.Ui.SoundVolume, 5);
    }
}
