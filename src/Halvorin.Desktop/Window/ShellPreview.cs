/*
 * Builds a fixed demo scene in one pass: a camera, a layered backdrop, then a canvas with a title,
 * menu, top bar, gauge and scrolling ranking. Build creates the objects in that order and calls
 * AddHills once for each ridge of hills. Captions, names, figures and the particle seed are
 * constants, so nothing is read from the game's own state. Build returns nothing and keeps no
 * reference to what it makes, so a second call adds a second set of objects.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Desktop.Window;

/// <summary>
/// A menu-like screen built only from the engine's drawing and UI components: what the window shows before the
/// game's own scenes are wired in, and a fixed load for measuring the renderer.
/// </summary>
public static class ShellPreview
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.07f);

        // The backdrop's sorting orders run from -10 for the sky through the sun and two ridges to
        // -6 for the embers; a new layer needs a number that fits this sequence.
        var sky = new GameObject("Sky").AddComponent<ShapeRenderer>();
        sky.Size = new Vector2(1400, 760);
        sky.Color = new Color(0.42f, 0.20f, 0.10f);
        sky.TopColor = new Color(0.08f, 0.07f, 0.12f);
        sky.SortingOrder = -10;

        var sun = new GameObject("Sun").AddComponent<ShapeRenderer>();
        sun.Kind = ShapeKind.Circle;
        sun.Size = new Vector2(220, 220);
        sun.Transform.LocalPosition = new Vector2(260, -40);
        sun.Color = new Color(0.95f, 0.55f, 0.22f, 0.85f);
        sun.SortingOrder = -9;

        AddHills(-8, new Color(0.16f, 0.09f, 0.08f), -120, 90, 0.004f);
        AddHills(-7, new Color(0.08f, 0.05f, 0.05f), -220, 70, 0.007f);

        var embers = new GameObject("Embers");
        embers.Transform.LocalPosition = new Vector2(0, -380);
        var fx = embers.AddComponent<ParticleEffect>();
        fx.Shape = EmitterShape.Box;
        fx.BoxSize = new Vector2(1300, 10);
        fx.RateOverTime = 30;
        fx.Lifetime = new Vector2(4, 8);
        fx.Speed = new Vector2(30, 90);
        fx.Direction = 90;
        fx.Spread = 40;
        fx.StartSize = new Vector2(3, 7);
        fx.EndSizeFactor = 0.3f;
        fx.StartColor = new Color(1, 0.6f, 0.2f, 0.9f);
        fx.EndColor = new Color(1, 0.3f, 0.1f, 0);
        fx.SortingOrder = -6;
        fx.Seed = 3;
        // Emitting a batch and simulating ahead fills the effect before the first frame; with the
        // steady rate alone it would start empty. Shape, speed, lifetime and seed are set first so
        // that these particles are made with them.
        fx.Emit(120);
        fx.Simulate(3);

        var canvas = UiFactory.Canvas("Canvas");
        var title = UiFactory.Label("Title", canvas, "HALVORIN", 96, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 120));
        title.Color = UiTheme.Default.Text;
        var sub = UiFactory.Label("Subtitle", canvas, "<COLOR=#B84E00FF>Steel</COLOR> decides", 30, new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(900, 40));
        sub.Color = UiTheme.Default.MutedText;

        var panel = UiFactory.Panel("Menu", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(440, 390));
        string[] captions = ["Survival", "Duel", "Items", "Rankings"];
        for (int i = 0; i < captions.Length; i++)
        {
            // The pivot is moved to the top edge, matching the anchor, so the offset places each
            // button's top. Tops fall at -30, -118, -206 and -294: a step of 88 leaves 18 between
            // buttons 70 high, and the last ends at 364 in a panel of 390. A fifth caption would
            // need a taller panel.
            UiFactory.Button(captions[i], panel.GameObject, captions[i], new Vector2(0.5f, 1), new Vector2(0, -30 - i * 88),
                new Vector2(360, 70), accent: i == 0).GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        }

        var bar = UiFactory.Panel("TopBar", canvas, new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 64));
        bar.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        var souls = UiFactory.Label("Souls", bar.GameObject, "<COLOR=#D8691AFF>Souls</COLOR> 12.450", 30, new Vector2(0, 0.5f),
            new Vector2(20, 0), new Vector2(190, 50), TextAnchor.MiddleLeft);
        souls.Wrap = false;
        var jades = UiFactory.Label("Jades", bar.GameObject, "<COLOR=#4FC08DFF>Jades</COLOR> 85", 30, new Vector2(0, 0.5f),
            new Vector2(240, 0), new Vector2(140, 50), TextAnchor.MiddleLeft);
        jades.Wrap = false;

        var gauge = UiFactory.Element("Gauge", canvas, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(90, 90));
        var back = gauge.AddComponent<Image>();
        back.Color = UiTheme.Default.Panel;
        // Half the side of 90, which rounds the square into a disc; the fill is inset by 8 on each
        // side, so a rim of this disc stays visible around it.
        back.CornerRadius = 45;
        var fill = new GameObject("Fill", gauge);
        fill.AddComponent<RectTransform>().Stretch(8, 8, 8, 8);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = UiTheme.Default.Accent;
        fillImage.CornerRadius = 40;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillAmount = 0.7f;

        var board = UiFactory.Panel("Ranking", canvas, new Vector2(0, 0.5f), new Vector2(40, -70), new Vector2(300, 390));
        board.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        UiFactory.Label("Heading", board.GameObject, "Daily ranking", 28, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(280, 40));
        // The content height is 20 rows of 44, or 880 in a view of 300, so the list has something
        // to scroll. Keep it in step with the loop's count and row step below.
        var list = UiFactory.ScrollList("List", board.GameObject, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(270, 300), 20 * 44);
        list.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        string[] names = ["Ysolde", "Brannoc", "Tamsin", "Orrel", "Keth", "Marrow", "Ilse", "Duncan", "Sefa", "Varro"];
        for (int i = 0; i < 20; i++)
        {
            // The ten names come round twice, while the score falls from 2740 in the first row to
            // 137 in the last.
            var row = UiFactory.Label("Row" + i, list.Content!.GameObject,
                string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"<COLOR=#D8691AFF>{i + 1}.</COLOR> {names[i % names.Length]}  <COLOR=#B5ACA0FF>{(20 - i) * 137}</COLOR>"),
                24, new Vector2(0, 1), new Vector2(16, -i * 44 - 6), new Vector2(250, 38), TextAnchor.MiddleLeft);
            row.Wrap = false;
        }

        UiFactory.Button("Settings", canvas, "II", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(72, 72));
    }

    /// <summary>
    /// The order also names the object and shifts the phase of the sine, so changing a ridge's
    /// layer changes its outline too.
    /// </summary>
    private static void AddHills(int order, Color color, float baseY, float height, float frequency)
    {
        var hills = new GameObject("Hills" + order).AddComponent<ShapeRenderer>();
        hills.Kind = ShapeKind.Polygon;
        hills.Color = color;
        hills.SortingOrder = order;
        hills.Points.Add(new Vector2(-700, -400));
        // The sine factor stays between 0.2 and 1 and the cosine can turn negative, so the ridge
        // stays within height of baseY on either side. For the first ridge at x = 0 that gives
        // -120 + 90 * 0.204, about -102. The step of 35 divides 1400 evenly, so the last sample
        // lands on 700, straight above the closing corner; both ridges stay above the base at
        // -400.
        for (int x = -700; x <= 700; x += 35)
            hills.Points.Add(new Vector2(x, baseY + height * (0.6f + 0.4f * MathF.Sin(x * frequency * 3.1f + order)) * MathF.Cos(x * frequency)));
        hills.Points.Add(new Vector2(700, -400));
    }
}
