using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The winding handle on the boat. It turns freely; winding it first takes the slack out of the rope strung to the
/// island, and once the rope is taut every further turn pulls the island towards the boat. When the island has come
/// all the way the handle is solved. Each physics step it also drives the rope (its joint lengths, node scales and
/// float height), the water's vertical scroll, the spool, the static rope's texture and three sound loops. Only
/// the rotor's own record is saved: after a load the island starts from its scene place, at rest, with the rope slack.
/// </summary>
public class PuzzleItemBoatHandle : PuzzleItemFreeRotate
{
    /// <summary>Designer-set: the island pulled towards the boat.</summary>
    public Transform? Island;

    /// <summary>Designer-set: the world direction a positive island offset moves the island in.</summary>
    public Vector3 IslandTranslateAxis = new(0f, 0f, -1f);

    /// <summary>Designer-set: island acceleration per degree per second of handle speed while the rope is taut.</summary>
    public float IslandTranslateScale = 0.1f;

    /// <summary>Designer-set: share of the island's velocity lost per second.</summary>
    public float IslandTranslateDamp = 0.5f;

    /// <summary>Designer-set: the island offset, in world units and negative, at which the handle is solved.</summary>
    public float IslandSolveOffset = -13.44069f;

    /// <summary>Designer-set: the rope between boat and island.</summary>
    public Verlet? RopeVerletController;

    /// <summary>Designer-set: the rope's anchor on the boat.</summary>
    public Transform? BoatConstraint;

    /// <summary>Designer-set: the rope's anchor on the island.</summary>
    public Transform? IslandConstraint;

    /// <summary>Designer-set: the rope's rest length when fully taut, as a multiple of the anchors' distance.</summary>
    public float RopeTightLengthMultiplier = 0.5f;

    /// <summary>Designer-set: the rope's rest length when fully slack, as a multiple of the anchors' distance.</summary>
    public float RopeLooseLengthMultiplier = 0.75f;

    /// <summary>Designer-set: change of the rope multiplier per degree the handle turns.</summary>
    public float RopeTightenScale = 0.1f;

    /// <summary>Designer-set: the spool on the handle that turns with it.</summary>
    public Transform? RopeSpool;

    /// <summary>Designer-set: the spool's local axis.</summary>
    public Vector3 RopeSpoolRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: spool degrees per handle degree.</summary>
    public float RopeSpoolRotateMultiplier = 1f;

    /// <summary>Designer-set: loop that grows louder as the island approaches.</summary>
    public AudioClip? ProximityAmbience;

    /// <summary>Designer-set: loop played while the island moves.</summary>
    public AudioClip? MoveAudio;

    /// <summary>Designer-set: island speed, units per second, at which the move loop starts to sound.</summary>
    public float MinVelocityForMoveAudio = 0.2f;

    /// <summary>Designer-set: island speed, units per second, at which the move loop is at full volume.</summary>
    public float MaxVelocityForMoveAudio = 0.4f;

    /// <summary>Designer-set: creaking loop played while the rope is strained.</summary>
    public AudioClip? RopeTensionAudio;

    /// <summary>Designer-set: width of the band of rope multiplier above taut in which the creak sounds; must be positive.</summary>
    public float RopeTensionMinAudio;

    /// <summary>Designer-set: the water whose vertical texture offset follows the island.</summary>
    public BoatWater? Water;

    /// <summary>Designer-set: the static rope mesh on the boat whose texture scrolls as the handle winds.</summary>
    public SceneObject? RopeStatic;

    /// <summary>Designer-set: texture widths of scroll per degree the handle turns.</summary>
    public float RopeScrollSpeed = 1f;

    /// <summary>Designer-set: world height below which no rope node sinks (the rope floats on the water).</summary>
    public float RopeFloatYHeight = 0.27f;

    /// <summary>The rope's rest length as a multiple of the anchors' distance, between taut and slack.</summary>
    public float CurrentRopeLengthMutlipler;

    /// <summary>The rope's span from its first node to its last at start.</summary>
    public float StartRopeLength;

    public TouchInterface? TouchInterface;

    public Vector3 InitialIslandLocalPosition;

    /// <summary>The island's speed along its axis, offset units per second.</summary>
    public float IslandVelocity;

    /// <summary>How far the island has come along its axis; negative towards the boat.</summary>
    public float CurrentIslandOffset;

    public AudioSource? ProximityAmbienceSource;

    public AudioSource? MoveAudioSource;

    public AudioSource? RopeTensionAudioSource;

    public float RopeScrollAmount;

    private bool reportedShortRope;

    // A rope whose links loop back is left out, as a missing one is: walking it would never end.
    private bool ropeLoops;

    public PuzzleItemBoatHandle()
    {
        Damping = 0.99f;
        GravScale = 3f;
    }

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(BoatConstraint.IsAlive(), "PuzzleItemBoatHandle - Boat constraint missing on " + Name);
        KLDebug.Assert(IslandConstraint.IsAlive(), "PuzzleItemBoatHandle - Island constraint missing on " + Name);
        TouchInterface = GetComponent<TouchInterface>();
        CurrentRopeLengthMutlipler = RopeLooseLengthMultiplier;
        if (RopeVerletController.Live() is { } rope)
        {
            ropeLoops = rope.ChainLoopsBack();
            if (ropeLoops)
            {
                World.Log.Warning("PuzzleItemBoatHandle on " + Name + ": its RopeVerletController '" + rope.Name
                    + "' links its nodes or joints back on itself, so the handle pulls no island; end the rope's chains with an empty link", this);
            }
            else
            {
                StartRopeLength = RopeSpan(rope);
            }
        }
        if (Island.Live() is { } island) InitialIslandLocalPosition = island.LocalPosition;
        ProximityAmbienceSource = StartLoop(ProximityAmbience);
        MoveAudioSource = StartLoop(MoveAudio);
        RopeTensionAudioSource = StartLoop(RopeTensionAudio);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var dt = World.Time.DeltaTime;
        var w = AngularVelocity;
        if (BoatConstraint.Live() is { } boatAnchor && IslandConstraint.Live() is { } islandAnchor
            && RopeVerletController.Live() is { } rope && !ropeLoops && Island.Live() is { } island)
        {
            PullIsland(dt, w, boatAnchor, islandAnchor, rope, island);
        }
        RopeSpool.Live()?.Rotate(RopeSpoolRotateAxis, w * RopeSpoolRotateMultiplier * dt, Space.Self);
        if (RopeStatic.Live() is { } ropeStatic)
        {
            RopeScrollAmount += w * RopeScrollSpeed * dt;
            ropeStatic.GetComponent<Renderer>()?.Material?.SetTextureOffset("_Diffuse", new Vector2(RopeScrollAmount, 0f));
        }
    }

    private void PullIsland(float dt, float w, Transform boatAnchor, Transform islandAnchor, Verlet rope, Transform island)
    {
        var solved = IsSolved();
        IslandVelocity *= MathF.Pow(1f - IslandTranslateDamp, dt);
        var m = FloatMath.Clamp(CurrentRopeLengthMutlipler + w * RopeTightenScale * dt, RopeTightLengthMultiplier, RopeLooseLengthMultiplier);
        // A slack rope pulls nothing: winding the other way slackens it before anything else.
        if (m <= RopeTightLengthMultiplier) IslandVelocity += w * IslandTranslateScale * dt;
        SetVolume(RopeTensionAudioSource, solved ? 0f
            : FloatMath.Clamp01((RopeTightLengthMultiplier + RopeTensionMinAudio - m) / RopeTensionMinAudio * (MathF.Abs(w) / VelocityForMaxAudio)));

        island.LocalPosition = InitialIslandLocalPosition;
        CurrentIslandOffset += IslandVelocity * dt;
        if (CurrentIslandOffset < IslandSolveOffset)
        {
            CurrentIslandOffset = IslandSolveOffset;
            ItemSolved();
            SetHintAvailable(false);
            solved = true;
        }
        island.Position += IslandTranslateAxis * CurrentIslandOffset;
        Water.Live()?.SetYOffset(CurrentIslandOffset);
        SetVolume(ProximityAmbienceSource, solved ? 0f : MathF.Abs(CurrentIslandOffset) / MathF.Abs(IslandSolveOffset));
        SetVolume(MoveAudioSource, solved ? 0f
            : FloatMath.Clamp01((MathF.Abs(IslandVelocity) - MinVelocityForMoveAudio) / MathF.Abs(MaxVelocityForMoveAudio - MinVelocityForMoveAudio)));

        var joints = 0;
        for (var joint = rope.RootJoint.Live(); joint is not null; joint = joint.NextJoint.Live()) joints++;
        var length = Vector3.Distance(islandAnchor.Position, boatAnchor.Position) * m / joints;
        for (var joint = rope.RootJoint.Live(); joint is not null; joint = joint.NextJoint.Live()) joint.Length = length;

        ScaleRopeNodes(rope);
        if (TouchInterface.Live() is not { } receiver || receiver.GetNumTouches() == 0)
            m = FloatMath.Lerp(m, RopeLooseLengthMultiplier, MathF.Abs(IslandVelocity) * dt);
        CurrentRopeLengthMutlipler = m;

        for (var node = rope.RootNode.Live(); node is not null; node = node.NextNode.Live())
        {
            var p = node.GetCurrentPosition();
            if (p.y < RopeFloatYHeight) node.SetCurrentPosition(new Vector3(p.x, RopeFloatYHeight, p.z));
        }
    }

    /// <summary>Every node's local x scale follows the rope's stretch since start; a rope that spanned nothing is left alone.</summary>
    private void ScaleRopeNodes(Verlet rope)
    {
        if (StartRopeLength <= 0f)
        {
            if (!reportedShortRope) World.Log.Warning("PuzzleItemBoatHandle on " + Name + ": the rope spans no length at start, so its nodes keep their scale; give it two nodes apart");
            reportedShortRope = true;
            return;
        }
        var stretch = RopeSpan(rope) / StartRopeLength;
        for (var node = rope.RootNode.Live(); node is not null; node = node.NextNode.Live())
        {
            var scale = node.Transform.LocalScale;
            node.Transform.LocalScale = new Vector3(stretch, scale.y, scale.z);
        }
    }

    /// <summary>The distance from the rope's first node to its last.</summary>
    private static float RopeSpan(Verlet rope)
    {
        if (rope.RootNode.Live() is not { } tail) return 0f;
        var head = tail;
        while (head.NextNode.Live() is { } next) head = next;
        return Vector3.Distance(tail.GetCurrentPosition(), head.GetCurrentPosition());
    }

    private AudioSource? StartLoop(AudioClip? clip)
    {
        if (clip is null) return null;
        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
        return source;
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source.Live() is { } live) live.Volume = volume;
    }
}
