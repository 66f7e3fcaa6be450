using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

/// <summary>
/// A UI text with a localisation key (<see cref="StringKey"/>, shown when created), optional "\n"
/// escapes turned into line breaks, optional upper-casing, and a best fit of its own: the largest size
/// from the best-fit maximum down at which every character is laid out. Main thread only.
/// </summary>
public class UXText : UIText
{
    public string StringKey = "";
    public bool newLineFlag;
    public bool toUpper;

    /// <summary>Lines of the last layout.</summary>
    public int VisibleLines { get; private set; }

    public override string Text
    {
        get => base.Text;
        set => base.Text = Prepare(value ?? "");
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!string.IsNullOrEmpty(StringKey)) Text = Prepare(LuaHelper.getTextStr(StringKey));
    }

    string Prepare(string text)
    {
        if (newLineFlag) text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        if (toUpper) text = text.ToUpperInvariant();
        return text;
    }

    protected override TextLayoutResult GenerateLayout(string text, TextSettings settings)
    {
        int size = settings.BestFit ? settings.BestFitMaxSize : settings.FontSize;
        var layout = TextLayout.LayOut(text, settings, size);
        if (settings.BestFit)
            while (layout.VisibleCharacterCount != text.Length && --size >= settings.BestFitMinSize)
                layout = TextLayout.LayOut(text, settings, size);
        VisibleLines = layout.LineCount;
        return layout;
    }
}
