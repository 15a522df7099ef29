using System.Globalization;
using Tolvane;
using Tolvane.Engine;

/// <summary>
/// Gives a gem or obstacle renderer its own colours from the level's theme, through a property block,
/// so that objects sharing one material can still differ in colour.
/// </summary>
public sealed class PropertyBlockColorSetter : Component
{
    public enum WhichColorToChoose { Collectible = 0, Obstacle = 1 }

    public const string strMainColor = ShaderProperty.Color;
    public const string strHighlightColor = ShaderProperty.HColor;
    public const string strShadowColor = ShaderProperty.SColor;
    public const string strRimColor = ShaderProperty.RimColor;

    public WhichColorToChoose objectColorToChoose;
    public bool isEditorChoosingFirst;

    Color debugColor = Color.white;
    int chosenColorIndex;
    MeshRenderer? rend;
    Color _mainCol;
    Color rimColor, highlightColor, shadowColor;
    readonly MaterialPropertyBlock _block = new();
    // One delegate for every subscription: a method group makes a new one each time, and gems come and go all game long.
    OnThemeSetDelegate? _onThemeSet;

    public Color mainColor
    {
        get => _mainCol;
        set
        {
            _mainCol = value;
            GetAndSetOtherColors();
            SetNewColorToMeshRenderersPropertyBlock();
        }
    }

    /// <summary>The preview colour a scene author picks; applied at once when the author's colours come first.</summary>
    public Color DebugColor
    {
        get => debugColor;
        set
        {
            debugColor = value;
            if (!isEditorChoosingFirst) return;
            chosenColorIndex = -1;
            mainColor = debugColor;
        }
    }

    protected override void Awake()
    {
        rend = GetComponent<MeshRenderer>();
        _onThemeSet = OnThemeSet;
    }

    protected override void OnEnable()
    {
        var lm = LevelManager.InstanceOrNull;
        if (lm != null) lm.OnThemeSet += _onThemeSet;
    }

    protected override void OnDisable()
    {
        var lm = LevelManager.InstanceOrNull;
        if (lm != null) lm.OnThemeSet -= _onThemeSet;
    }

    /// <summary>Takes the current theme's colours now: for objects put in place after the theme was set.</summary>
    public void TakeThemeColors()
    {
        if (LevelManager.InstanceOrNull?.chosenlevelTheme != null) OnThemeSet();
    }

    void OnThemeSet()
    {
        var lm = LevelManager.Instance;
        var theme = lm.chosenlevelTheme!;
        var rng = scene.Runtime.Random;
        if (objectColorToChoose == WhichColorToChoose.Obstacle)
        {
            chosenColorIndex = -1;
            mainColor = theme.acolObstacleColors[rng.Range(0, theme.acolObstacleColors.Length)];
        }
        else
        {
            Log.Write("par");
            var indexes = lm.collectibleColorIndexes;
            chosenColorIndex = indexes[rng.Range(0, indexes.Length)];
            Log.Write("leng  " + indexes.Length.ToString(CultureInfo.InvariantCulture));
            Log.Write(chosenColorIndex.ToString(CultureInfo.InvariantCulture));
            mainColor = theme.acolCollectibleMainColors[chosenColorIndex];
        }
    }

    void GetAndSetOtherColors()
    {
        var theme = LevelManager.InstanceOrNull?.chosenlevelTheme;
        rimColor = isEditorChoosingFirst || theme == null || chosenColorIndex == -1
            ? _mainCol.ChangeSaturationTo(0.25f)
            : theme.acolCollectibleRimColors[chosenColorIndex];
        highlightColor = _mainCol;
        shadowColor = _mainCol.ChangeBrightnessTo(0.6f);
    }

    void SetNewColorToMeshRenderersPropertyBlock()
    {
        _block.Clear();
        _block.SetColor(strMainColor, _mainCol);
        _block.SetColor(strHighlightColor, highlightColor);
        _block.SetColor(strShadowColor, shadowColor);
        _block.SetColor(strRimColor, rimColor);
        rend ??= GetComponent<MeshRenderer>();
        rend?.SetPropertyBlock(_block);
    }
}
