namespace Corvel.Engine;

/// <summary>
/// One animated property of one target, with the blend of this sample's contributions. Higher layers take their
/// weight first and lower layers share what is left; the result is normalised by the weight used, so a lone
/// state drives its property fully whatever its weight. Additive states add their change from the clip's start.
/// </summary>
internal abstract class AnimationChannel
{
    private float accumulated;
    private float layerSum;
    private float layerWeight;
    private float remaining;
    private float additive;
    private int layer;

    internal bool Touched { get; private set; }

    public abstract bool IsAlive { get; }

    public abstract void Apply(float value);

    internal void Begin(int firstLayer)
    {
        Touched = true;
        accumulated = layerSum = layerWeight = additive = 0f;
        remaining = 1f;
        layer = firstLayer;
    }

    internal void Add(int stateLayer, float value, float weight, bool isAdditive, float additiveBase)
    {
        if (isAdditive)
        {
            additive += (value - additiveBase) * weight;
            return;
        }
        if (stateLayer != layer)
        {
            FinishLayer();
            layer = stateLayer;
        }
        layerSum += value * weight;
        layerWeight += weight;
    }

    internal void Commit()
    {
        Touched = false;
        FinishLayer();
        var used = 1f - remaining;
        if (used > 1e-6f) Apply(accumulated / used + additive);
    }

    private void FinishLayer()
    {
        if (layerWeight <= 0f) return;
        var scale = layerWeight > remaining ? remaining / layerWeight : 1f;
        accumulated += layerSum * scale;
        remaining -= layerWeight * scale;
        layerSum = layerWeight = 0f;
    }
}
