/*
 * Checks that LabLaserRenderHelper writes a length, worked out from the y stretch of the beam and
 * its parent and from the mesh if there is one, to "_Length" on the material that has it, and
 * copes with one that does not.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

public sealed class LabLaserRenderHelperTests : WorldTest
{
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 4f)]
    public void A_beam_tells_its_materials_its_world_length_from_its_mesh_and_its_stretch(bool hasMesh, float length)
    {
        var beam = Tw.Create("Beam", Tw.Create("Stand"));
        // The y scales multiply to 2 * 2 = 4, the length expected without a mesh. The mesh runs
        // from -0.5 to 0.5, and half its height times 4 gives the 2 expected with it. The x scale
        // of 3 would show up if the wrong axis were used.
        beam.Transform.Parent!.LocalScale = new Vector3(1f, 2f, 1f);
        beam.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        if (hasMesh)
        {
            var mesh = new Mesh { Vertices = [new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0f, 0f)], Triangles = [0, 1, 2] };
            mesh.RecalculateBounds();
            beam.AddComponent<MeshFilter>().SharedMesh = mesh;
        }
        var renderer = beam.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(new Shader("Beam", "_Length")), new Material(new Shader("Plain"))];
        beam.AddComponent<LabLaserRenderHelper>();
        Tw.Step();
        Assert.Equal(length, renderer.Materials[0]!.GetFloat("_Length"), 0.001f);
        Assert.False(renderer.Materials[1]!.HasProperty("_Length"));
    }
}
