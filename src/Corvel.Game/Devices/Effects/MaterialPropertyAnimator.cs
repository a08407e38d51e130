using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Exposes one float or colour shader property of this object's materials as a field that animations and graphs
/// change, and writes it into the materials after every per-frame update in which it changed (animations have
/// posed by then). Which materials, and what it starts from, is the derived class's.
/// </summary>
public abstract class MaterialPropertyAnimator : SceneComponent
{
    private const float MinColourChangeSquared = 1e-10f;

    public enum PropertyType
    {
        Float = 0,
        Color = 1,
    }

    /// <summary>Designer-set: the shader property written.</summary>
    public string PropertyName = "";

    /// <summary>Designer-set: whether the property is a float or a colour.</summary>
    public PropertyType Type;

    /// <summary>The float to write; animated or set by graphs.</summary>
    public float FloatValue;

    /// <summary>The colour to write; animated or set by graphs.</summary>
    public Color ColorValue;

    public float LastFloatValue;

    public Color LastColorValue;

    private Material?[] targets = [];

    /// <summary>The materials written, found on start; the first is the one the property is looked up on.</summary>
    protected abstract Material?[] FindTargets(Renderer renderer);

    /// <summary>What the component starts from, once the property was looked up on the first target.</summary>
    protected abstract void Begin(Material reference);

    protected override void Start()
    {
        targets = GetComponent<Renderer>() is { } renderer ? FindTargets(renderer) : [];
        if (targets.Length == 0 || targets[0] is not { } reference)
        {
            KLDebug.Assert(false, GetType().Name + " - no material to animate on " + Name, this);
            return;
        }
        if (!reference.HasProperty(PropertyName)) KLDebug.Assert(false, "Failed to find property name " + PropertyName, this);
        Begin(reference);
    }

    protected override void LateUpdate()
    {
        switch (Type)
        {
            case PropertyType.Float when FloatValue != LastFloatValue:
                Write(FloatValue);
                break;
            case PropertyType.Color when ((Vector4)(ColorValue - LastColorValue)).SqrMagnitude >= MinColourChangeSquared:
                Write(ColorValue);
                break;
        }
    }

    protected void Write(float value)
    {
        foreach (var m in targets) m?.SetFloat(PropertyName, value);
        LastFloatValue = value;
    }

    protected void Write(Color value)
    {
        foreach (var m in targets) m?.SetColor(PropertyName, value);
        LastColorValue = value;
    }

    /// <summary>Starts from the value the material shows.</summary>
    protected void TakeFrom(Material reference)
    {
        if (Type == PropertyType.Float) FloatValue = LastFloatValue = reference.GetFloat(PropertyName);
        else if (Type == PropertyType.Color) ColorValue = LastColorValue = reference.GetColor(PropertyName);
    }
}
