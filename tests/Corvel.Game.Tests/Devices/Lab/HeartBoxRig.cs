using Corvel.Engine;
using Corvel.Game.Tests.Devices.Common;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The heart box on the mechanism face: three switches "Switch_1" to "Switch_3" along its bottom, each solved by a
/// tap; the nested gyros "LAB_Table_HeartBox_Gyro_01" with three rings (each with its start sound and loop) and the
/// blurred model "Blurred"; and the heart "LAB_Heart", whose morph target swells it over a beat 0.3 s long that
/// peaks at 0.15 s and thumps at 0.1 s. As the table graph does, each solved switch starts the next ring and then
/// steps the heart's speed.
/// </summary>
public sealed class HeartBoxRig
{
    public const float BeatLength = 0.3f;
    public const float ThumpAt = 0.1f;

    private HeartBoxRig(SaveWorld sw) => Sw = sw;

    public SaveWorld Sw { get; }
    public TestWorld Tw => Sw.Tw;
    public MechanismLevel Level { get; private set; } = null!;
    public TapItem[] Switches { get; private set; } = [];
    public LabNestedGyroController Gyros { get; private set; } = null!;
    public LabNestedGyro[] Rings { get; private set; } = [];
    public Renderer Blurred { get; private set; } = null!;
    public LabHeart Heart { get; private set; } = null!;
    public AudioClip[] StartSounds { get; } = [new("RingStart1", 1f), new("RingStart2", 1f), new("RingStart3", 1f)];
    public AudioClip[] LoopSounds { get; } = [new("RingLoop1", 2f), new("RingLoop2", 2f), new("RingLoop3", 2f)];
    public AudioClip Thump { get; } = new("Thump", 0.2f);

    /// <summary>What happened, in order: each switch's chain as it starts and ends, and the all-spinning event.</summary>
    public List<string> Events { get; } = new();

    public static HeartBoxRig Load(SaveWorld sw, float[] beatSpeeds, bool morphTarget = true)
    {
        var rig = new HeartBoxRig(sw);
        rig.Level = MechanismLevel.Load(sw.Tw, (b, face) => rig.Build(b, face, beatSpeeds, morphTarget), sceneName: "Lab");
        sw.Saves.RegisterSavers();
        rig.Gyros.OnAllSpinning += (_, _) => rig.Events.Add("all spinning at heart speed " + rig.Heart.CurrentSpeedIndex);
        for (var i = 0; i < rig.Switches.Length; i++)
        {
            var name = "switch " + (i + 1);
            rig.Switches[i].SolvedEventHandler += (_, _) =>
            {
                rig.Events.Add(name);
                rig.Gyros.ActivateNextGyro();
                rig.Heart.SetNextBeatSpeed();
            };
        }
        return rig;
    }

    private void Build(SceneBuilder b, Face face, float[] beatSpeeds, bool morphTarget)
    {
        Switches = [.. Enumerable.Range(1, 3).Select(i => MechanismLevel.Item<TapItem>(b, face, "Switch_" + i, new Vector3(i - 2f, -0.9f, -0.5f)))];
        var gyros = b.Object("LAB_Table_HeartBox_Gyro_01", new Vector3(-1f, 0.4f, -0.5f), face.SceneObject);
        Vector3[] axes = [Vector3.Right, Vector3.Up, Vector3.Forward];
        Rings = [.. axes.Select((axis, i) => b.Add<LabNestedGyro>(b.Object("Ring_" + (i + 1), Vector3.Zero, gyros), r => r.LocalAxis = axis))];
        var blurred = b.Object("Blurred", Vector3.Zero, gyros);
        Blurred = b.Add<MeshRenderer>(blurred);
        Gyros = b.Add<LabNestedGyroController>(gyros, g =>
        {
            g.Gyros = [.. Rings];
            g.Blurred = blurred.Transform;
            (g.StartSounds, g.LoopSounds) = ([.. StartSounds], [.. LoopSounds]);
        });

        var heart = b.Object("LAB_Heart", new Vector3(1f, 0.4f, -0.5f), face.SceneObject);
        b.Add<MeshFilter>(heart);
        if (morphTarget)
        {
            b.Add<MorphTargets>(heart, m =>
            {
                (m.attributes, m.sourceMesh, m.attributeMeshes) = (["Swell"], MorphMeshes.Source(), [MorphMeshes.Lift()]);
                m.attributeProgress = [1f];
            });
        }
        Heart = b.Add<LabHeart>(heart, h =>
        {
            h.BeatPattern = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(BeatLength / 2f, 1f), new Keyframe(BeatLength, 0f));
            (h.BeatClips, h.BeatClipTime, h.BeatSpeeds) = ([Thump], ThumpAt, beatSpeeds);
        });
    }

    /// <summary>Taps a switch through the camera.</summary>
    public void TapSwitch(int number)
    {
        Tw.TapObject(Switches[number - 1].SceneObject);
        Tw.Step();
    }

    public int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind is AudioLogKind.Play or AudioLogKind.OneShot && e.Clip == clip);

    /// <summary>The frames' times at which a beat started, over the coming <paramref name="seconds"/>.</summary>
    public List<float> BeatStarts(float seconds)
    {
        var starts = new List<float>();
        var end = Tw.Time.Time + seconds;
        while (Tw.Time.Time < end)
        {
            var resting = Heart.TimeInCurve < 0f;
            Tw.Step();
            if (resting && Heart.TimeInCurve >= 0f) starts.Add(Tw.Time.Time);
        }
        return starts;
    }
}
