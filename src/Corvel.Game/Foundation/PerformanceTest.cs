using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The performance test scene: it fills the view with flat, finely divided meshes of one material and shows a
/// panel to change the screen resolution and the mesh load while running, to measure a device's fill and vertex
/// throughput. A touch brings the hidden panel back once it has been hidden for a second.
/// </summary>
public class PerformanceTest : SceneComponent
{
    private const float MeshSize = 5f;
    private const int RefreshRate = 30;

    /// <summary>The material copied onto every test mesh.</summary>
    public Material? MaterialToUse;

    /// <summary>Whether the panel is shown.</summary>
    public bool ShowMenu = true;

    /// <summary>The global maximum shader level of detail applied on start.</summary>
    public int ShaderLOD = 200;

    public string ScreenHeightText = "";

    public int InitialScreenWidth = -1;

    public int InitialScreenHeight = -1;

    /// <summary>Vertices per side of each mesh, as typed.</summary>
    public string MeshTesselationText = "2";

    /// <summary>The number of meshes, as typed.</summary>
    public string NumMeshesText = "1";

    /// <summary>Seconds since the panel was hidden.</summary>
    public float MenuHiddenTimer;

    /// <summary>The panel's scale: the screen height set here over the height on start.</summary>
    public float UIScale = 1f;

    /// <summary>Replaces the test meshes with a fresh set from the typed tessellation and count.</summary>
    public void BuildMeshes()
    {
        if (!TryParse(MeshTesselationText, out var n) || n < 2) return;
        if (!TryParse(NumMeshesText, out var m)) m = 0;
        if (m < 1) return;
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            World.Destroy(child.GetComponent<MeshFilter>()?.SharedMesh);
            World.Destroy(child);
        }
        for (var i = 0; i < m; i++)
        {
            var obj = new SceneObject(World, "MeshObject");
            obj.Transform.SetParent(Transform, false);
            obj.Transform.LocalPosition = new Vector3(0f, 0f, i);
            obj.AddComponent<MeshFilter>().SharedMesh = BuildGrid(n);
            obj.AddComponent<MeshRenderer>().SharedMaterial = MaterialToUse is null ? null : new Material(MaterialToUse);
        }
    }

    /// <summary>An n by n grid of vertices over a 5 by 5 square centred on the origin, facing -z.</summary>
    public static Mesh BuildGrid(int n)
    {
        var vertices = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var tangents = new Vector4[n * n];
        var uv = new Vector2[n * n];
        var step = MeshSize / (n - 1);
        for (var j = 0; j < n; j++)
        {
            for (var k = 0; k < n; k++)
            {
                var v = j * n + k;
                vertices[v] = new Vector3(-MeshSize / 2f + step * k, MeshSize / 2f - step * j, 0f);
                normals[v] = new Vector3(0f, 0f, -1f);
                tangents[v] = new Vector4(1f, 0f, 0f, 1f);
                // Over n, not n - 1: the coordinates stop short of 1, as the test always drew them.
                uv[v] = new Vector2((float)k / n, (float)j / n);
            }
        }
        var triangles = new int[6 * (n - 1) * (n - 1)];
        var t = 0;
        for (var row = 0; row < n - 1; row++)
        {
            for (var column = 0; column < n - 1; column++)
            {
                var a = row * n + column;
                var b = (row + 1) * n + column;
                triangles[t++] = a;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = b + 1;
                triangles[t++] = b;
            }
        }
        return new Mesh { Name = "PerformanceGrid", Vertices = vertices, Normals = normals, Tangents = tangents, Uv = uv, Triangles = triangles };
    }

    protected override void Start()
    {
        _ = World.Gui;
        var screen = World.Screen;
        ScreenHeightText = screen.Height.ToString(CultureInfo.InvariantCulture);
        InitialScreenWidth = screen.Width;
        InitialScreenHeight = screen.Height;
        BuildMeshes();
        World.App.GlobalMaximumShaderLod = ShaderLOD;
    }

    protected override void Update()
    {
        if (!ShowMenu && World.Input.TouchCount > 0 && MenuHiddenTimer > 1f) ShowMenu = true;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        if (!ShowMenu)
        {
            // Once per GUI pass: the repaint is the one call every pass makes.
            if (gui.Event.Type == GuiEventType.Repaint) MenuHiddenTimer += World.Time.DeltaTime;
            return;
        }
        var h = 50f * UIScale;
        if (gui.Button(new Rect(0f, 0f, 300f, h), "Restore resolution"))
        {
            World.Screen.SetResolution(InitialScreenWidth, InitialScreenHeight, true, RefreshRate);
            ScreenHeightText = InitialScreenHeight.ToString(CultureInfo.InvariantCulture);
            UIScale = 1f;
        }
        gui.Label(new Rect(0f, h, 90f, h), "Resolution:");
        ScreenHeightText = gui.TextField(new Rect(90f, h, 210f, 0.7f * h), ScreenHeightText);
        if (gui.Button(new Rect(0f, 2f * h, 300f, h), "Update resolution") && TryParse(ScreenHeightText, out var height) && InitialScreenHeight > 0)
        {
            UIScale = (float)height / InitialScreenHeight;
            World.Screen.SetResolution(height * InitialScreenWidth / InitialScreenHeight, height, true, RefreshRate);
        }
        gui.Label(new Rect(0f, 3f * h, 90f, h), "Tesselation:");
        MeshTesselationText = gui.TextField(new Rect(90f, 3f * h, 210f, 0.7f * h), MeshTesselationText);
        gui.Label(new Rect(0f, 4f * h, 90f, h), "Num meshes:");
        NumMeshesText = gui.TextField(new Rect(90f, 4f * h, 210f, 0.7f * h), NumMeshesText);
        if (gui.Button(new Rect(0f, 5f * h, 300f, h), "Build meshes")) BuildMeshes();
        if (gui.Button(new Rect(0f, 6f * h, 300f, h), "Hide menu"))
        {
            ShowMenu = false;
            MenuHiddenTimer = 0f;
        }
    }

    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
