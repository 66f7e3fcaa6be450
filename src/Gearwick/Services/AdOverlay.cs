/*
 * Draws the ads over the game window as two elements on one canvas, a full-screen card and a
 * banner strip, built together on first use. Show and ShowBanner go through the Instance property,
 * which creates the scene object and runs Build when no live overlay exists. Show then styles the
 * card, activates the screen and starts Play, which counts down, hides the screen and calls done.
 * Elements are switched on and off rather than rebuilt, so the references stored by Build stay in
 * use between ads.
 */
using System.Collections;
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;
using Color = Gearwick.Engine.Color;

/// <summary>
/// What the stand-in ad network draws in the game window: a full-screen card while a rewarded or
/// interstitial ad shows (with a count-down), and a banner strip at the bottom centre. Its own
/// canvas above the game's UI. Main thread.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public static readonly Color ScreenColor = new(0.05f, 0.02f, 0.10f, 0.55f);
    public static readonly Color RewardedCardColor = new(0.62f, 0.18f, 0.86f, 1f);
    public static readonly Color InterstitialCardColor = new(0.10f, 0.62f, 0.55f, 1f);
    public static readonly Color BannerColor = new(0f, 0f, 0f, 1f);
    public const int SortingOrder = 30000;

    /// <summary>
    /// Tested with Alive rather than for null alone; when the test fails, Instance builds a new
    /// overlay and replaces this reference.
    /// </summary>
    static AdOverlay? s_instance;

    SceneObject? m_Full;
    UIText? m_Countdown;
    SceneObject? m_Banner;
    UIText? m_BannerText;

    /// <summary>True while a full-screen ad shows.</summary>
    public static bool IsShowing => Alive(s_instance) && s_instance!.m_Full is { } f && f.ActiveSelf;

    /// <summary>
    /// Reading this does not build the overlay, so it is simply false before the first ad.
    /// </summary>
    public static bool IsBannerShowing => Alive(s_instance) && s_instance!.m_Banner is { } b && b.ActiveSelf;

    static AdOverlay Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance!;
            var root = SceneObject.CreateWithRect("AdOverlay");
            // The Play task that calls done belongs to this object, so losing it in a scene load
            // would leave a running ad without its end callback.
            root.SurvivesSceneLoad = true;
            root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            s_instance = root.AddComponent<AdOverlay>();
            s_instance.Build();
            return s_instance;
        }
    }

    /// <summary>
    /// Child order matters here: Show finds the card as child 0 of the screen and the title as
    /// child 0 of the card.
    /// </summary>
    void Build()
    {
        // Anchors from zero to one with zero extra size stretch the screen over its parent; the
        // card's equal anchors of 0.5 give it a fixed 560 by 300 in the centre instead.
        m_Full = Element("AdScreen", Transform, Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject;
        m_Full.AddComponent<Image>().Color = ScreenColor;
        var card = Element("AdCard", m_Full.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(560, 300));
        card.SceneObject.AddComponent<Image>().Color = RewardedCardColor;
        var title = Element("AdTitle", card, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero);
        Text(title, "Ad", 44);
        var count = Element("AdCountdown", card, new Vector2(0, 0), new Vector2(1, 0.5f), Vector2.Zero);
        m_Countdown = Text(count, "", 28);
        m_Full.SetActive(false);

        var strip = Element("AdBanner", Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(640, 56));
        // Element centres the pivot, which would put half of the 56-high strip (28 units) below
        // the bottom edge; a pivot of y = 0 rests it on the edge.
        strip.Pivot = new Vector2(0.5f, 0);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SceneObject.AddComponent<Image>().Color = BannerColor;
        m_BannerText = Text(Element("AdBannerText", strip, Vector2.Zero, Vector2.One, Vector2.Zero), "", 24);
        m_Banner = strip.SceneObject;
        m_Banner.SetActive(false);
    }

    /// <summary>Shows the full-screen ad for the given real seconds, then hides it and calls <paramref name="done"/>.</summary>
    public static void Show(string format, string network, float seconds, Action done)
    {
        var o = Instance;
        var card = o.m_Full!.Transform.GetChild(0);
        card.SceneObject.GetComponent<Image>()!.Color = format == ADManager.AD_TYPE_REWARDED ? RewardedCardColor : InterstitialCardColor;
        card.GetChild(0).SceneObject.GetComponent<UIText>()!.Text = (format == ADManager.AD_TYPE_REWARDED ? "Rewarded ad" : "Ad") + " · " + network;
        // Activated before the task starts, because Play with zero or negative seconds skips its
        // loop and hides the screen without waiting.
        o.m_Full.SetActive(true);
        o.StartTask(o.Play(format, seconds, done));
    }

    /// <summary>
    /// Waits in steps of at most 0.25 s, the last one shortened so that the steps add up to the
    /// given time. With 1.1 s the text reads 2 s once, then 1 s from 0.85 down to the final step of
    /// about 0.1.
    /// </summary>
    IEnumerator Play(string format, float seconds, Action done)
    {
        float left = seconds;
        while (left > 0)
        {
            m_Countdown!.Text = (format == ADManager.AD_TYPE_REWARDED ? "Reward in " : "Closes in ") + Math.Ceiling(left) + " s";
            float step = MathF.Min(0.25f, left);
            yield return new WaitRealSeconds(step);
            left -= step;
        }
        // Hidden before done runs, so the callback sees IsShowing as false and may show another ad
        // without this line hiding it.
        m_Full!.SetActive(false);
        done();
    }

    public static void ShowBanner(string text)
    {
        var o = Instance;
        o.m_BannerText!.Text = "Ad · " + text;
        o.m_Banner!.SetActive(true);
    }

    public static void HideBanner()
    {
        // Uses the field, not Instance, so that hiding a banner never creates an overlay.
        if (Alive(s_instance)) s_instance!.m_Banner?.SetActive(false);
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var r = SceneObject.CreateWithRect(name).RectTransform!;
        r.SetParent(parent, false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = size;
        return r;
    }

    static UIText Text(RectTransform r, string text, int size)
    {
        var t = r.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
        return t;
    }
}
