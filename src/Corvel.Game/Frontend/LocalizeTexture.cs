using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Puts the player's language's variant of a texture into a renderer's materials: the texture resource
/// "Localisation/" + <see cref="BaseTextureName"/> + the language's suffix ("_FR", "_JP", ...; none for English).
/// It follows every language change and holds at most one loaded texture.
/// </summary>
public class LocalizeTexture : SceneComponent
{
    /// <summary>The renderer to change; none changes the renderer on this object.</summary>
    public Renderer? OverrideRenderer;

    /// <summary>When set, only materials of this name are changed.</summary>
    public string MaterialName = "";

    /// <summary>The material's texture property that takes the localised texture.</summary>
    public string MaterialProperty = "_MainTex";

    /// <summary>The texture's name without its language suffix.</summary>
    public string BaseTextureName = "";

    /// <summary>The suffix of each language; rebuilt on start, whatever the scene held.</summary>
    public LocalTexturePostfix LocalTextures = new();

    /// <summary>The texture this component loaded last.</summary>
    public Texture? LoadedTex;

    public void UpdateTexture()
    {
        if (LoadedTex is not null)
        {
            World.Resources.Unload(LoadedTex);
            LoadedTex = null;
        }
        var name = BaseTextureName + LocalTextures.SuffixOf(Languages.GetCurrentLanguage());
        if (name.Length == 0)
        {
            World.Log.Info("No replacement texture found");
            return;
        }
        LoadedTex = World.Resources.Load<Texture>("Localisation/" + name);
        KLDebug.Assert(LoadedTex is not null, "Failed to find localised texture " + name);

        var changed = false;
        if ((OverrideRenderer.Live() ?? GetComponent<Renderer>()) is { } renderer)
        {
            foreach (var material in renderer.Materials)
            {
                if (material is null) continue;
                if (MaterialName.Length > 0 && material.Name != MaterialName + " (Instance)")
                {
                    World.Log.Info("Skipping material due to mismatched mat names: " + material.Name);
                    continue;
                }
                if (!material.HasProperty(MaterialProperty)) continue;
                material.SetTexture(MaterialProperty, LoadedTex);
                changed = true;
            }
        }
        KLDebug.Assert(changed, "Failed to find material property " + MaterialProperty + " on object " + SceneObject.Name);
    }

    protected override void Start()
    {
        LocalTextures = new LocalTexturePostfix();
        UpdateTexture();
        Languages.OnLanguageChanged += UpdateTexture;
    }

    protected override void OnDestroy()
    {
        if (LoadedTex is not null) World.Resources.Unload(LoadedTex);
        LoadedTex = null;
        Languages.OnLanguageChanged -= UpdateTexture;
    }

    /// <summary>The texture-name suffix of each language; a language not listed uses the English one.</summary>
    public class LocalTexturePostfix
    {
        public string English = "";
        public string French = "_FR";
        public string Italian = "_IT";
        public string German = "_GE";
        public string Portuguese = "_PO";
        public string Spanish = "_SP";
        public string Japanese = "_JP";
        public string Korean = "_KO";
        public string TraditionalChinese = "_TC";
        public string SimplifiedChinese = "_SC";

        public string SuffixOf(string language) => language switch
        {
            "French" => French,
            "Italian" => Italian,
            "German" => German,
            "Portuguese" => Portuguese,
            "Spanish" => Spanish,
            "Japanese" => Japanese,
            "Korean" => Korean,
            "ChineseTraditional" => TraditionalChinese,
            "ChineseSimplified" => SimplifiedChinese,
            _ => English,
        };
    }
}
