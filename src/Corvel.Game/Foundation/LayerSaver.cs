using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps the layer of its object (and, with <see cref="IncludeChildren"/>, of its active descendants) by the layer's name.</summary>
public class LayerSaver : SaveableComponent
{
    /// <summary>Designer-set: the name of the layer the object is moved to on start.</summary>
    public string StartLayer = "MainObject";

    /// <summary>Designer-set: whether the object's active descendants move with it.</summary>
    public bool IncludeChildren = true;

    /// <summary>The name of the layer last set.</summary>
    public string CurrentLayer = "";

    /// <summary>Moves the object (and its active descendants) to the named layer; a name that is no layer changes nothing.</summary>
    public void SetLayer(string layerName)
    {
        var layer = World.Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            KLDebug.Assert(false, "Unknown layer name " + layerName);
            return;
        }
        CurrentLayer = layerName;
        if (IncludeChildren) SetLayerBelow(SceneObject, layer);
        else SceneObject.Layer = layer;
    }

    public override ComponentSaveBase CreateSaveData() => new LayerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<LayerSaveData>(this, record) is { } data) data.CurrentLayer = CurrentLayer;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<LayerSaveData>(this, record) is { } data) SetLayer(data.CurrentLayer ?? "");
    }

    protected override void Start() => SetLayer(StartLayer);

    private static void SetLayerBelow(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy) SetLayerBelow(child.SceneObject, layer);
        }
    }

    public class LayerSaveData : ComponentSaveBase
    {
        public string? CurrentLayer;
    }
}
