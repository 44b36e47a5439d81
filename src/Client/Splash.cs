using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame;

namespace Client;

/// <summary>
/// The start scene's splash: a canvas over everything with the company's card and then the game's, each a dark screen
/// with a name on it. The splash enters the game when it turns to the game's card; the first stage asks it to go.
/// </summary>
public static class Splash
{
    /// <summary>Seconds the company's card shows: short, since the desktop has nothing to load behind it.</summary>
    public const float CompanyLogoSeconds = 1f;

    public static SplashBehaviour Build()
    {
        if (!Tags.IsDefined(SplashBehaviour.SplashTag))
            Tags.Register(SplashBehaviour.SplashTag);
        var root = new SceneObject("Splash", typeof(RectTransform)) { Tag = SplashBehaviour.SplashTag };
        root.SetActive(false);
        root.AddComponent<Canvas>()!.SortingOrder = 200;
        Demo.DemoScreenFit.Apply(root);
        SceneObject company = Card(root, "CompanyLogo", Application.CompanyName, new Color(0.06f, 0.07f, 0.1f, 1));
        SceneObject app = Card(root, "AppLogo", Application.ProductName, new Color(0.1f, 0.08f, 0.05f, 1));
        SplashBehaviour splash = root.AddComponent<SplashBehaviour>();
        splash.CompanyLogo = company;
        splash.AppLogo = app;
        splash.Duration_ShownCompanyLogo = CompanyLogoSeconds;
        root.SetActive(true);
        return splash;
    }

    private static SceneObject Card(SceneObject root, string name, string title, Color background)
    {
        var card = new SceneObject(name, typeof(RectTransform));
        card.Transform.SetParent(root.Transform, false);
        ((RectTransform)card.Transform).StretchToParent();
        card.AddComponent<Image>()!.Color = background;
        var label = new SceneObject("Title", typeof(RectTransform));
        label.Transform.SetParent(card.Transform, false);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(800, 120);
        Text text = label.AddComponent<Text>()!;
        text.Value = title;
        text.FontSize = 64;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.95f, 0.8f, 0.3f, 1);
        text.RaycastTarget = false;
        return card;
    }
}
