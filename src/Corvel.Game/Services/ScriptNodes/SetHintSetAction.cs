using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Chooses each target item's hint set (-1 its default set), which the hint manager then reads again.</summary>
[FriendlyName("Set Hint Set"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetHintSetAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Targets, int Set)
    {
        foreach (var target in Targets ?? [])
        {
            if (target.Live() is not { } obj) continue;
            var item = obj.GetComponent<PuzzleItemBase>();
            if (item is null) KLDebug.Assert(false, "Failed to find PuzzleItem for object " + obj.Name + " in SetHintSetAction", obj);
            item?.SetHintSet(Set);
        }
    }
}
