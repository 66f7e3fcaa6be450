using Gearwick.Engine;
using Gearwick.Engine.Text;

/// <summary>A localisation key for the world-space text of its object, shown when it starts. Main thread only.</summary>
public class SdfText : Behaviour
{
    public string StringKey = "";

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(StringKey) || GetComponent<WorldText>() is not { } text) return;
        text.Text = LuaHelper.getTextStr(StringKey);
    }
}

/// <summary>
/// Gives the world-space text of its object the packaged font asset named <see cref="fontAssetName"/>,
/// looked up once for every adapter of this kind (a failed look-up is tried again by the next one); the
/// text gets nothing, so the default font, when none is found. Runs when created, on the main thread.
/// </summary>
public class SdfFontAdapter : Behaviour
{
    static SdfFontAsset? s_fontAsset;

    public string fontAssetName = "LiberationSans SDF";

    protected override void OnCreated()
    {
        s_fontAsset = SdfFontLookup.Find(s_fontAsset, fontAssetName);
        if (GetComponent<WorldText>() is { } text) text.FontAsset = s_fontAsset;
    }
}

/// <summary>The same as <see cref="SdfFontAdapter"/> with its own shared asset; it changes the text only when the asset was found.</summary>
public class SdfFontAdapter2 : Behaviour
{
    static SdfFontAsset? s_fontAsset;

    public string fontAssetName = "LiberationSans SDF 2";

    protected override void OnCreated()
    {
        s_fontAsset = SdfFontLookup.Find(s_fontAsset, fontAssetName);
        if (s_fontAsset is not null && GetComponent<WorldText>() is { } text) text.FontAsset = s_fontAsset;
    }
}

static class SdfFontLookup
{
    public static SdfFontAsset? Find(SdfFontAsset? known, string name) =>
        EngineObject.Alive(known) ? known : PackagedResources.Load<SdfFontAsset>(name);
}
