using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>Builds the common UI pieces in the game's look (see <see cref="UiTheme"/>).</summary>
public static class UiFactory
{
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty element pinned at <paramref name="anchor"/> (also its pivot unless given).</summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, position, size, pivot);
        return go;
    }

    /// <summary>
    /// A layer filling <paramref name="parent"/> whose group starts at <paramref name="alpha"/> and lets touches
    /// through: the hidden root of a popup, a cover or an overlay, which its owner fades in and arms.
    /// </summary>
    public static CanvasGroup Layer(string name, GameObject parent, float alpha = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }

    /// <summary>A dark translucent rounded panel that swallows touches.</summary>
    public static Image Panel(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var img = Element(name, parent, anchor, position, size).AddComponent<Image>();
        img.Color = theme.Panel;
        img.TopColor = theme.PanelTop;
        img.CornerRadius = theme.Radius;
        img.OutlineColor = theme.PanelOutline;
        img.OutlineWidth = 2;
        return img;
    }

    /// <summary>A popup's panel: the dark panel made opaque, so nothing of the screen beneath reads through its texts.</summary>
    public static Image PopupPanel(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, UiTheme? theme = null)
    {
        var img = Panel(name, parent, anchor, position, size, theme);
        img.Color = img.Color.WithAlpha(0.98f);
        img.TopColor = img.TopColor?.WithAlpha(0.98f);
        return img;
    }

    /// <summary>A full-screen dimmer (under a popup), which also keeps touches off what lies beneath.</summary>
    public static Image Dimmer(GameObject parent, UiTheme? theme = null)
    {
        var go = new GameObject("Dimmer", parent);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.Color = (theme ?? UiTheme.Default).Dim;
        return img;
    }

    public static TextLabel Label(string name, GameObject parent, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, UiTheme? theme = null)
    {
        var label = Element(name, parent, anchor, position, size).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = (theme ?? UiTheme.Default).Text;
        return label;
    }

    /// <summary>A raised button with a centred caption; <paramref name="accent"/> gives it the accent colour.</summary>
    public static Button Button(string name, GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, bool accent = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var go = Element(name, parent, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = accent ? theme.Accent : theme.Button;
        img.TopColor = accent ? theme.AccentTop : theme.ButtonTop;
        img.CornerRadius = theme.Radius;
        img.ShadowDepth = theme.ButtonDepth;
        img.OutlineColor = new Color(1, 1, 1, accent ? 0.18f : 0.10f);
        img.OutlineWidth = 2;
        var button = go.AddComponent<Button>();
        button.PressDepth = theme.ButtonDepth * 0.75f;
        if (onClick != null)
            button.OnClick += onClick;
        var label = new GameObject("Text", go);
        label.AddComponent<RectTransform>().Stretch(12, 4, 12, 4);
        var text = label.AddComponent<TextLabel>();
        text.Text = caption;
        text.FontSize = theme.ButtonTextSize;
        text.Color = theme.Text;
        text.Wrap = false;
        return button;
    }

    /// <summary>A clipped, scrollable viewport; add rows to <c>Content</c> from its top edge downwards.</summary>
    public static ScrollView ScrollList(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        float contentHeight, UiTheme? theme = null)
    {
        var viewport = Element(name, parent, anchor, position, size);
        var back = viewport.AddComponent<Image>();
        back.Color = (theme ?? UiTheme.Default).Panel.WithAlpha(0.35f);
        back.CornerRadius = (theme ?? UiTheme.Default).Radius * 0.5f;
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        var content = Element("Content", viewport, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, contentHeight));
        scroll.Content = content.GetComponent<RectTransform>();
        return scroll;
    }

    /// <summary>Darkens the top and bottom edges of a screen so labels read over any background.</summary>
    public static void EdgeShades(GameObject canvas, float topHeight, float bottomHeight, float bottomAlpha, float topAlpha = 0.55f)
    {
        var top = Element("TopShade", canvas, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Screen.Width, topHeight));
        var topImage = top.AddComponent<Image>();
        topImage.Color = new Color(0, 0, 0, 0);
        topImage.TopColor = new Color(0, 0, 0, topAlpha);
        topImage.RaycastTarget = false;
        var bottom = Element("BottomShade", canvas, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Screen.Width, bottomHeight));
        var bottomImage = bottom.AddComponent<Image>();
        bottomImage.Color = new Color(0, 0, 0, bottomAlpha);
        bottomImage.TopColor = new Color(0, 0, 0, 0);
        bottomImage.RaycastTarget = false;
    }
}
