/*
 * Walks the targets in order and passes the flag to one component per object: its puzzle item if
 * it has one, otherwise its face.
 */
using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Lets each target, a puzzle item or else a face, offer its hints or withdraws them.</summary>
[FriendlyName("Set Hint Available"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetHintAvailableAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Targets, bool Available)
    {
        foreach (var target in Targets ?? [])
        {
            // A null or no longer live target is skipped without a report.
            if (target.Live() is not { } obj) continue;
            if (obj.GetComponent<PuzzleItemBase>() is { } item)
            {
                item.SetHintAvailable(Available);
                // The item takes precedence: on an object with both components, the face is not
                // called from here.
                continue;
            }
            var face = obj.GetComponent<Face>();
            if (face is null) KLDebug.Assert(false, "Failed to find PuzzleItem or Face for object " + obj.Name + " in SetHintAvailable", obj);
            face?.SetHintAvailable(Available);
        }
    }
}
