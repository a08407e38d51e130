using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A key made of turning rings, each a segmented dial. Every physics step it writes which of its ring settings it
/// shows into the state of the inventory item it is, so that the lock it fits is decided by receivers comparing
/// that state: the index of the last matching setting, or "Not solved". Settings compare the rings relative to the
/// first ring, so turning the whole key keeps its state.
/// </summary>
public class PuzzleItemMultiKey : PuzzleItemBase
{
    public const string NotSolved = "Not solved";

    /// <summary>Designer-set: the ring settings, each a detent per ring in ring order.</summary>
    public List<MultiKeySolution> Solutions = new();

    /// <summary>Designer-set: the inventory item this key is.</summary>
    public InventoryItem? InventoryItem;

    /// <summary>The rings: every segmented dial on the key's object and the active objects below it, in hierarchy order.</summary>
    public List<PuzzleItemRotateSegments> Parts = new();

    // The decimal texts of the solution indexes, made once so that the step writes no new text.
    private string[] indexTexts = [];

    protected override void Start()
    {
        base.Start();
        Parts = new List<PuzzleItemRotateSegments>();
        SceneObject.GetComponentsInChildren(Parts);
        indexTexts = new string[Solutions.Count];
        for (var i = 0; i < indexTexts.Length; i++) indexTexts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    protected override void FixedUpdate()
    {
        var state = NotSolved;
        if (Parts.Count > 0)
        {
            for (var i = 0; i < Solutions.Count; i++)
            {
                if (IsSolutionCorrect(Solutions[i])) state = i < indexTexts.Length ? indexTexts[i] : i.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (InventoryItem.Live() is { } item) item.CurrentState = state;
    }

    /// <summary>Whether every further ring stands as far round from the first ring as the setting has it.</summary>
    public bool IsSolutionCorrect(MultiKeySolution solution)
    {
        var segments = solution.Segments;
        if (Parts.Count == 0 || segments.Count == 0) return false;
        var first = Parts[0].GetClosestSegment();
        for (var i = 1; i < Parts.Count && i < segments.Count; i++)
        {
            if (Parts[i].Live() is not { } ring) continue;
            var n = ring.NumSegments;
            if ((segments[i] + n - segments[0]) % n != (ring.GetClosestSegment() + n - first) % n) return false;
        }
        return true;
    }

    /// <summary>One ring setting of the key.</summary>
    public class MultiKeySolution
    {
        /// <summary>Designer-set: the detent of each ring, in ring order.</summary>
        public List<int> Segments = new();
    }
}
