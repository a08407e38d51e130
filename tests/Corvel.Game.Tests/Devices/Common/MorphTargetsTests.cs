/*
 * Checks how weighted target meshes are combined into the mesh on display, using the four-vertex
 * strip and its targets from MorphMeshes. Morph creates the object and steps one frame, after
 * which tests set weights in attributeProgress and call SetBlend, or set FirstAttribBlend and let
 * a frame apply it. Results are read from the mesh filter or from workingMesh, while sourceMesh
 * must stay untouched.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Common;

public sealed class MorphTargetsTests : WorldTest
{
    private MorphTargets Morph(params Mesh?[] targets)
    {
        var morph = MorphMeshes.AddTo(Tw.Create("Blob"), targets);
        Tw.Step();
        return morph;
    }

    private static Vector3[] Shown(MorphTargets morph) => morph.GetComponent<MeshFilter>()!.Mesh!.Vertices;

    /// <summary>
    /// Weights scale each target's offset from the rest position, and the offsets add up. At 0.5
    /// and 0.5, vertex 2 rises by 0.5 × 1 and moves forward by 0.5 × 2, giving (2, 0.5, 1). A
    /// weight of 2 overshoots the target instead of being clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { 0f, 0f, 0f, 1f, 0f, 0f, 2f, 0f, 0f, 3f, 0f, 0f })]
    [InlineData(1f, 0f, new[] { 0f, 0f, 0f, 1f, 1f, 0f, 2f, 1f, 0f, 3f, 0f, 0f })]
    [InlineData(0.5f, 0.5f, new[] { 0f, 0f, 0f, 1f, 0.5f, 0f, 2f, 0.5f, 1f, 3f, 0f, 1f })]
    [InlineData(2f, 0f, new[] { 0f, 0f, 0f, 1f, 2f, 0f, 2f, 2f, 0f, 3f, 0f, 0f })]
    public void A_blend_adds_each_targets_moved_vertices_by_its_weight(float lift, float push, float[] expected)
    {
        var morph = Morph(MorphMeshes.Lift(), MorphMeshes.Push());
        morph.attributeProgress[0] = lift;
        morph.attributeProgress[1] = push;
        morph.SetBlend();

        var shown = Shown(morph);
        for (var i = 0; i < shown.Length; i++) Assert.Equal(new Vector3(expected[3 * i], expected[3 * i + 1], expected[3 * i + 2]), shown[i]);
        var bounds = morph.workingMesh!.Bounds;
        // Picks every second of three numbers, the y values, to show that the bounds follow the
        // blended shape.
        Assert.Equal(expected.Where((_, i) => i % 3 == 1).Max(), bounds.Max.y, 5);
    }

    [Fact]
    public void Only_moved_vertices_are_kept_and_normals_follow_unnormalised()
    {
        var morph = Morph(MorphMeshes.Lift(), MorphMeshes.Push());
        Assert.Equal([1, 2], morph.blendShapes[0].vertices.Select(v => v.originalIndex));
        Assert.Equal([2, 3], morph.blendShapes[1].vertices.Select(v => v.originalIndex));

        morph.attributeProgress[0] = 0.5f;
        morph.SetBlend();
        // Halfway from up (0, 1, 0) to right (1, 0, 0) is (0.5, 0.5, 0), about 0.71 long; it is
        // not scaled back to length 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), morph.workingMesh!.Normals[1]);
        Assert.Equal(Vector3.Up, morph.workingMesh.Normals[0]);
        Assert.Equal(MorphMeshes.Rest, morph.sourceMesh!.Vertices);
    }

    [Fact]
    public void The_animatable_first_weight_blends_on_the_next_frame_and_not_again_for_the_same_value()
    {
        var morph = Morph(MorphMeshes.Lift());
        morph.FirstAttribBlend = 0.5f;
        Tw.Step();
        Assert.Equal(0.5f, morph.attributeProgress[0]);
        Assert.Equal(0.5f, Shown(morph)[1].y);

        // The weight is changed behind the component's back while FirstAttribBlend keeps its
        // value. The height staying at 0.5 rather than 1 shows that no new blend ran.
        morph.attributeProgress[0] = 1f;
        morph.FirstAttribBlend = 0.5f;
        Tw.Step();
        Assert.Equal(0.5f, Shown(morph)[1].y);
    }

    [Fact]
    public void A_missing_target_or_a_target_of_another_size_is_logged_and_leaves_the_mesh_as_it_is()
    {
        var missing = Morph(MorphMeshes.Lift(), null);
        var mismatched = MorphMeshes.AddTo(Tw.Create("Other"), MorphMeshes.Strip([Vector3.Zero], [Vector3.Up]));
        Tw.Step();
        missing.attributeProgress[0] = 1f;
        missing.SetBlend();
        mismatched.attributeProgress[0] = 1f;
        mismatched.SetBlend();

        // One bad target leaves no blend shapes at all, even for the valid "Lift" beside it, so
        // the later SetBlend calls have nothing to apply.
        Assert.Empty(missing.blendShapes);
        Assert.Empty(mismatched.blendShapes);
        Assert.Equal(MorphMeshes.Rest, Shown(mismatched));
        Assert.Contains("Attribute 1 has not been assigned.", Tw.LogLines);
        Assert.Contains("Mesh 0 doesn't have the same number of vertices as the first mesh", Tw.LogLines);
        Tw.AssertNoErrors();
    }
}
