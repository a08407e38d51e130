/*
 * Relays the point reports of the PuzzleItemPathSlider on the same object to graph listeners:
 * Start subscribes to the item, and each report is wrapped in event args and raised again with
 * this node as sender.
 */
using System.ComponentModel;
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>The event node through which a level graph hears each point the path slider of its object's item reaches.</summary>
[FriendlyName("Puzzle Item Path Slider Slid Over Point"), NodeCategory(ScriptNodeCategory.Events)]
[Description("Fired when the attached PuzzleItemPathSlider has slid over one of the puzzle points")]
public class PathSliderSlidOverPointEvent : EventNode
{
    public delegate void GraphEventHandlerSlidOverPoint(object sender, PathSliderSlidOverPointEventArgs e);

    public event GraphEventHandlerSlidOverPoint? SlidOverPointEventList;

    protected override void Start()
    {
        if (GetComponent<PuzzleItemPathSlider>() is not { } item)
        {
            KLDebug.Assert(false, "Failed to find PuzzleItemPathSlider on object " + Name);
            // Nothing is subscribed without the item, so the node stays silent unless
            // SlidOverPoint is called directly.
            return;
        }
        item.PathSliderOverPointEventHandler += SlidOverPoint;
    }

    /// <summary>
    /// With no listeners the args are not even created; otherwise the listeners of one report share
    /// a single args instance.
    /// </summary>
    public void SlidOverPoint(SceneObject point) => SlidOverPointEventList?.Invoke(this, new PathSliderSlidOverPointEventArgs { Point = point });

    /// <summary>The point reached.</summary>
    public class PathSliderSlidOverPointEventArgs : EventArgs
    {
        public SceneObject? Point;
    }
}
