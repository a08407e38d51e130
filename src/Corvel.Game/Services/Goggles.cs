using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's eyepiece. Put on, it switches the lens effects of the scene's cameras on (which dim their
/// lights), dims the ambient light, stops the depth of field and raises its events, so that what only the
/// eyepiece shows appears; touches are then remapped through its distortion. It also fits lenses, plays bursts
/// of noise frames through the lens pass for the null element, and saves whether the player has it, the fitted
/// lens and the lenses collected.
/// </summary>
public class Goggles : SaveableComponent
{
    public delegate void GogglesDelegate(object sender, GoggleEventArgs e);

    public delegate void GogglesNULLNoiseComplete(object sender, EventArgs e);

    public const int MaxLenses = 3;
    public const float PadTextureAspect = 1.3333334f;
    public const float PhoneTextureAspect = 1.5f;

    // Screens within this of 3:2 count as 3:2 and wider.
    private const float PhoneAspectTolerance = 0.01f;

    public static Goggles? Instance;

    /// <summary>Whether the player owns the eyepiece; only shows or hides the HUD button.</summary>
    public bool HasGoggles;

    /// <summary>Designer-set: the resource name of the rim mask for 4:3 screens.</summary>
    public string? FullScreenPadResource;

    /// <summary>Designer-set: the resource name of the rim mask for 3:2 and wider screens.</summary>
    public string? FullScreenPhoneResource;

    /// <summary>Designer-set: the normal texture handed to the lens shader.</summary>
    public Texture? FullScreenNorm;

    /// <summary>Designer-set: the noise frames a noise run shows; the first is never part of a run.</summary>
    public Texture?[] NoiseTextures = [];

    /// <summary>The HUD's null symbol, taken from the HUD root.</summary>
    public GogglesNullSymbol? NULLSymbol;

    /// <summary>Designer-set: the lens shader used while no lens is fitted.</summary>
    public Shader? DefaultShader;

    /// <summary>Designer-set: played on putting the eyepiece on.</summary>
    public AudioClip? ActivateNoise;

    /// <summary>Designer-set: played on taking it off.</summary>
    public AudioClip? DeactivateNoise;

    /// <summary>Designer-set: played on changing lens.</summary>
    public AudioClip? ChangeLensNoise;

    /// <summary>Designer-set: the found-eyepiece picture's name; kept for the scene, unused here.</summary>
    public string? GogglesFoundTex;

    /// <summary>Designer-set: the found-eyepiece text key; kept for the scene, unused here.</summary>
    public string FoundGogglesDescription = "";

    /// <summary>Designer-set: the factor the ambient light takes while the eyepiece is on; above 0.</summary>
    public float AmbientLightRatio = 0.2f;

    /// <summary>Designer-set: the lenses, at most <see cref="MaxLenses"/>.</summary>
    public List<LensProperties> Lenses = new();

    /// <summary>Every lens effect of the scene, found on start.</summary>
    public GogglesFX[] PostFX = [];

    /// <summary>The fitted lens's index into <see cref="Lenses"/>; -1 for none.</summary>
    public int CurrentLens = -1;

    /// <summary>Whether the eyepiece is on; read through <see cref="IsActive"/>. Every level starts with it off.</summary>
    public bool Active;

    /// <summary>The main camera's depth-of-field effect, taken on start.</summary>
    public SimpleDofCircle? DofShader;

    /// <summary>The material of <see cref="DefaultShader"/>, made on start.</summary>
    public Material? DefaultMat;

    /// <summary>The loaded rim mask.</summary>
    public Texture? FullScreen;

    /// <summary>The aspect of the loaded rim mask.</summary>
    public float FullScreenTextureAspect = PadTextureAspect;

    /// <summary>Set by the null element while it is enabled.</summary>
    public bool NullElementMode;

    /// <summary>A noise run is playing.</summary>
    public bool DoNullNoise;

    private float noiseIncrementTimer;
    private const float NoiseChangeSeconds = 0.25f;
    private int noiseCurrentIndex;
    private bool emptyNoiseRunPending;

    public event GogglesNULLNoiseComplete? OnGogglesNULLNoiseComplete;

    public event GogglesDelegate? OnActivated;

    public event GogglesDelegate? OnDeactivated;

    public event GogglesDelegate? OnLensEnabled;

    public event GogglesDelegate? OnLensDisabled;

    public bool IsActive => Active;

    /// <summary>The noise frame a run shows now; none outside a run.</summary>
    public Texture? CurrentNoiseTexture =>
        DoNullNoise && (uint)noiseCurrentIndex < (uint)NoiseTextures.Length ? NoiseTextures[noiseCurrentIndex] : null;

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this, message: "Multiple Goggles in scene");
        var aspect = MainCameraAspect() ?? PhoneTextureAspect;
        if (aspect > PhoneTextureAspect || MathF.Abs(aspect - PhoneTextureAspect) <= PhoneAspectTolerance)
        {
            FullScreen = LoadTexture(FullScreenPhoneResource);
            FullScreenTextureAspect = PhoneTextureAspect;
        }
        else
        {
            FullScreen = LoadTexture(FullScreenPadResource);
            FullScreenTextureAspect = PadTextureAspect;
        }
    }

    protected override void OnDestroy()
    {
        // The ambient light outlives the level: one left with the eyepiece on gives it back, or the next level starts dimmed.
        if (Active) World.Rendering.RenderSettings.AmbientDimFactor = 1f;
        Singleton.Release(ref Instance, this);
    }

    protected override void Start()
    {
        PostFX = World.FindObjectsOfType<GogglesFX>().ToArray();
        KLDebug.Assert(PostFX.Length > 0, "Failed to find GogglesFX in scene");
        KLDebug.Assert(Lenses.Count <= MaxLenses, "Too many lenses");
        if (DefaultShader.Live() is { } shader) DefaultMat = new Material(shader) { DontSave = true };
        foreach (var lens in Lenses)
        {
            if (lens.shader.Live() is { } lensShader) lens.mat = new Material(lensShader) { DontSave = true };
        }
        if (ControlManagerBase.Instance.Live() is { } manager) manager.TouchProcessor = ProcessTouchPosition;
        DofShader = World.Cameras.Main?.GetComponent<SimpleDofCircle>();
        // A scene with a HUD must give it a symbol; without one (yet) the symbol is taken when first needed.
        if (HudManager.Instance.Live() is { } hud)
        {
            NULLSymbol = hud.NullSymbol.Live();
            KLDebug.Assert(NULLSymbol is not null, "NULLSymbol missing");
        }
        if (FullScreenTextureAspect == PhoneTextureAspect) NullSymbol()?.SetPhoneTransform();
    }

    protected override void Update()
    {
        if (emptyNoiseRunPending)
        {
            emptyNoiseRunPending = false;
            OnGogglesNULLNoiseComplete?.Invoke(this, EventArgs.Empty);
        }
        if (!DoNullNoise || NoiseTextures.Length == 0) return;
        noiseIncrementTimer += World.Time.DeltaTime;
        if (noiseIncrementTimer < NoiseChangeSeconds) return;
        noiseIncrementTimer = 0f;
        noiseCurrentIndex++;
        if (noiseCurrentIndex < NoiseTextures.Length) return;
        noiseCurrentIndex = 0;
        DoNullNoise = false;
        OnGogglesNULLNoiseComplete?.Invoke(this, EventArgs.Empty);
    }

    // ---- on and off ---------------------------------------------------------------------------------------------

    public void Activate()
    {
        if (Active) return;
        Active = true;
        Seance_Typewritter_Subs.Instance.Live()?.OnGoogleActive();
        SetEffectsEnabled(true);
        // A factor beside the scene's own ambient light, so that what the scene sets meanwhile is what comes back.
        World.Rendering.RenderSettings.AmbientDimFactor = AmbientLightRatio;
        OnActivated?.Invoke(this, GoggleEventArgs.NoLens);
        if (FittedLens() is { } lens) OnLensEnabled?.Invoke(this, new GoggleEventArgs(lens.name));
        Utils.PlayAudioClip2D(ActivateNoise, 1f);
        DofShader.Live()?.SetEnabledByGoggles(false);
        if (NullElementMode) NullSymbol()?.Activate();
    }

    public void Deactivate()
    {
        if (!Active) return;
        Active = false;
        Seance_Typewritter_Subs.Instance.Live()?.OnGoogleActive();
        SetEffectsEnabled(false);
        World.Rendering.RenderSettings.AmbientDimFactor = 1f;
        OnDeactivated?.Invoke(this, GoggleEventArgs.NoLens);
        if (FittedLens() is { } lens) OnLensDisabled?.Invoke(this, new GoggleEventArgs(lens.name));
        Utils.PlayAudioClip2D(DeactivateNoise, 1f);
        DofShader.Live()?.SetEnabledByGoggles(true);
        NullSymbol()?.Deactivate();
    }

    /// <summary>The HUD's eyepiece button.</summary>
    public void GogglesButtonClicked()
    {
        if (Active) Deactivate();
        else Activate();
    }

    /// <summary>The HUD's lens button: lens 0 from any other lens or none, none from lens 0; nothing in a level of no lenses.</summary>
    public void LensButtonClicked()
    {
        if (Lenses.Count > 0) ChangeLens(CurrentLens != 0 ? 0 : -1);
    }

    /// <summary>
    /// Fits lens <paramref name="newLens"/>, or none for -1; its events are raised only while the eyepiece is on.
    /// An index outside the lens list is reported and taken to the nearest lens (or none when there are none).
    /// </summary>
    public void ChangeLens(int newLens)
    {
        newLens = ClampLens(newLens);
        if (newLens == CurrentLens) return;
        if (Active)
        {
            if (FittedLens() is { } old) OnLensDisabled?.Invoke(this, new GoggleEventArgs(old.name));
            if (newLens != -1) OnLensEnabled?.Invoke(this, new GoggleEventArgs(Lenses[newLens].name));
        }
        CurrentLens = newLens;
        Utils.PlayAudioClip2D(ChangeLensNoise, 1f);
    }

    // ---- ownership, lenses and the HUD button ------------------------------------------------------------------

    /// <summary>Gives the player the eyepiece and shows its button; the callback is never called.</summary>
    public void GiveGoggles(FoundInventoryHud.DismissedDelegate? callback)
    {
        HasGoggles = true;
        HudManager.Instance.Live()?.SetGogglesButtonEnabled(true);
    }

    /// <summary>Marks the lens collected and fits it at once; the callback is never called.</summary>
    public void GiveLens(string Lens, FoundInventoryHud.DismissedDelegate? callback)
    {
        var index = LensIndex(Lens);
        if (index < 0) return;
        Lenses[index].available = true;
        ChangeLens(index);
    }

    public void RemoveLens(string Lens)
    {
        var index = LensIndex(Lens);
        if (index < 0) return;
        Lenses[index].available = false;
        if (CurrentLens == index) ChangeLens(-1);
    }

    /// <summary>Hides the HUD button; showing it again happens only for a player who owns the eyepiece.</summary>
    public void HideButton(bool Hide)
    {
        if (Hide) HudManager.Instance.Live()?.SetGogglesButtonEnabled(false);
        else if (HasGoggles) HudManager.Instance.Live()?.SetGogglesButtonEnabled(true);
    }

    public void SetNullElementModeEnabled(bool enabled)
    {
        NullElementMode = enabled;
        HideButton(enabled);
        if (!Active) return;
        if (enabled) NullSymbol()?.Activate();
        else NullSymbol()?.Deactivate();
    }

    /// <summary>Whether the eyepiece is on, and the fitted lens's name (none without a lens or while off).</summary>
    public bool AreGogglesActive(out string? lensName)
    {
        lensName = Active ? FittedLens()?.name : null;
        return Active;
    }

    public int GetCurrentLensIndex() => CurrentLens;

    // ---- noise runs -------------------------------------------------------------------------------------------

    /// <summary>
    /// Plays the last <paramref name="numNoiseFramesToUse"/> noise frames (never the first), 0.25 s each, then
    /// raises <see cref="OnGogglesNULLNoiseComplete"/>; a new run restarts one that is playing.
    /// </summary>
    public void TriggerGogglesNoise(int numNoiseFramesToUse)
    {
        if (numNoiseFramesToUse < 1) return;
        var count = NoiseTextures.Length;
        KLDebug.Assert(numNoiseFramesToUse <= count, "Goggles - Trigger goggles noise - trying to use more frames than are available.");
        if (count == 0)
        {
            // Without frames there is nothing to show, but whoever waits for the run's end must still hear it.
            emptyNoiseRunPending = true;
            return;
        }
        numNoiseFramesToUse = Math.Clamp(numNoiseFramesToUse, 0, count - 1);
        noiseIncrementTimer = 0f;
        DoNullNoise = true;
        noiseCurrentIndex = count - numNoiseFramesToUse;
    }

    // ---- drawing ----------------------------------------------------------------------------------------------

    public void SetDistortion(float dist) => SetOnLensMaterials("_Distortion", dist);

    /// <summary>Set by the faces on focus; nothing until the lens materials exist.</summary>
    public void SetChromaticDistortion(float dist)
    {
        if (DefaultMat is null) return;
        SetOnLensMaterials("_ChromaticDistortion", dist);
    }

    /// <summary>The lens pass: the camera's image through the fitted lens's material (pass 1 adds the noise frame of a run).</summary>
    public void RenderLensPass(RenderTexture source, RenderTexture? dest)
    {
        var rendering = World.Rendering;
        var material = (FittedLens()?.mat ?? DefaultMat).Live();
        if (material is null)
        {
            // A lens without a shader still lets the view through.
            rendering.Blit(source, dest);
            return;
        }
        material.SetFloat("_Aspect", World.Cameras.Main?.Aspect ?? World.Screen.Aspect);
        material.SetTexture("_Background", FullScreen);
        material.SetFloat("_BackgroundAspect", FullScreenTextureAspect);
        material.SetTexture("_Norm", FullScreenNorm);
        var pass = 0;
        // A run of no frames (only one texture to choose from) shows none.
        if (DoNullNoise && (uint)noiseCurrentIndex < (uint)NoiseTextures.Length)
        {
            material.SetTexture("_Noise", NoiseTextures[noiseCurrentIndex]);
            pass = 1;
        }
        rendering.Blit(source, dest, material, pass);
    }

    /// <summary>
    /// The touch remap: a point normalised to the screen moves away from the centre as the lens distorts it, by a
    /// factor from 1 to 1 + 1.6 × the distortion; unchanged while the eyepiece is off.
    /// </summary>
    public Vector2 ProcessTouchPosition(Vector2 position)
    {
        if (!Active) return position;
        var u = position.x - 0.5f;
        var v = position.y - 0.5f;
        var a = World.Cameras.Main?.Aspect ?? World.Screen.Aspect;
        var d = PostFX.Length > 0 && PostFX[0].Live() is { } fx ? fx.Distortion : 0f;
        var y = 2f * v;
        var x = 2f * u * a;
        var r = FloatMath.Clamp(3f * (y * y + x * x), 0f, 1.6f);
        return new Vector2(u + u * r * d + 0.5f, v + v * r * d + 0.5f);
    }

    // ---- saving -----------------------------------------------------------------------------------------------

    public override ComponentSaveBase CreateSaveData() => new GogglesSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not GogglesSaveData data) return;
        data.HasGoggles = HasGoggles;
        data.CurrentLens = CurrentLens;
        data.CollectedLenses ??= new List<string>();
        data.CollectedLenses.Clear();
        foreach (var lens in Lenses)
        {
            if (lens.available) data.CollectedLenses.Add(lens.name);
        }
    }

    /// <summary>Restores ownership, lens and collected lenses and the HUD button, raising nothing; the eyepiece stays off.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not GogglesSaveData data) return;
        HasGoggles = data.HasGoggles;
        CurrentLens = ClampLens(data.CurrentLens);
        foreach (var lens in Lenses) lens.available = data.CollectedLenses?.Contains(lens.name) == true;
        HudManager.Instance.Live()?.SetGogglesButtonEnabled(HasGoggles);
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private LensProperties? FittedLens() => (uint)CurrentLens < (uint)Lenses.Count ? Lenses[CurrentLens] : null;

    private int LensIndex(string name)
    {
        var index = Lenses.FindIndex(l => l.name == name);
        if (index < 0) KLDebug.Assert(false, "No lens found with name " + name);
        return index;
    }

    /// <summary>-1 or an index into the lens list; anything else is reported and brought to the nearest of those.</summary>
    private int ClampLens(int index)
    {
        if (index >= -1 && index < Lenses.Count) return index;
        var clamped = Math.Clamp(index, -1, Lenses.Count - 1);
        KLDebug.Assert(false, $"Lens {index} is not among the eyepiece's {Lenses.Count} lenses; lens {clamped} is used instead.");
        return clamped;
    }

    private GogglesNullSymbol? NullSymbol() => NULLSymbol = NULLSymbol.Live() ?? HudManager.Instance.Live()?.NullSymbol.Live();

    private void SetEffectsEnabled(bool enabled)
    {
        foreach (var fx in PostFX)
        {
            if (fx.Live() is { } live) live.Enabled = enabled;
        }
    }

    private void SetOnLensMaterials(string property, float value)
    {
        DefaultMat.Live()?.SetFloat(property, value);
        foreach (var lens in Lenses) lens.mat.Live()?.SetFloat(property, value);
    }

    /// <summary>The main camera's aspect; at creation the main camera may not be switched on yet, so the scene's tagged one serves.</summary>
    private float? MainCameraAspect()
    {
        if (World.Cameras.Main is { } main) return main.Aspect;
        foreach (var camera in World.FindObjectsOfType<Camera>())
        {
            if (camera.Enabled && camera.SceneObject.CompareTag(Camera.MainCameraTag)) return camera.Aspect;
        }
        return null;
    }

    private Texture? LoadTexture(string? resource) => string.IsNullOrEmpty(resource) ? null : World.Resources.Load<Texture>(resource);

    /// <summary>One lens: its name (its identity), its shader and whether the player has collected it.</summary>
    public class LensProperties
    {
        /// <summary>Designer-set: the lens's name, which the reveal components and the level graphs use.</summary>
        public string name = "";

        /// <summary>Designer-set: the lens's shader.</summary>
        public Shader? shader;

        /// <summary>Whether the player has collected it; saved.</summary>
        public bool available;

        /// <summary>Designer-set: the lens's icon name; unused here.</summary>
        public string icon = "";

        /// <summary>Designer-set: the lens's large icon name; unused here.</summary>
        public string bigIcon = "";

        /// <summary>Designer-set: the lens's description key; unused here.</summary>
        public string description = "";

        private Material? m_mat;

        /// <summary>The material made from <see cref="shader"/> on start.</summary>
        public Material? mat
        {
            get => m_mat;
            set => m_mat = value;
        }
    }

    /// <summary>The lens an eyepiece event is about: the fitted lens for the lens events, empty for on and off.</summary>
    public class GoggleEventArgs : EventArgs
    {
        internal static readonly GoggleEventArgs NoLens = new("");

        private readonly string m_LensName;

        public GoggleEventArgs(string lensName) => m_LensName = lensName ?? "";

        public string LensName => m_LensName;
    }

    public class GogglesSaveData : ComponentSaveBase
    {
        public bool HasGoggles;

        public int CurrentLens;

        /// <summary>The names of the collected lenses, in lens order.</summary>
        public List<string> CollectedLenses = new();
    }
}
