using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Art;

/// <summary>
/// A player's fighter as a picture: the game's own skeleton dressed from a loadout string, standing in its idle
/// pose before one of the game's painted backgrounds, drawn through the same draw list the desktop renders. Each
/// picture gets a fresh world of its own on the calling thread, so pictures never share state with each other or
/// with a game running in the same process; the sprites are painted once and shared.
/// </summary>
public sealed class FighterCardPainter
{
    public const int Width = 1200;
    public const int Height = 630;

    // The idle has breathed a little and the cape has settled after this many frames.
    private const int SettleFrames = 40;
    private const float FighterUnit = 240;
    private const float FeetY = -245;

    private readonly string contentDir;
    private readonly ConfigRoot catalogue;
    private readonly Dictionary<string, Item> items;
    private readonly Dictionary<string, Iaps> offers;
    private readonly ProceduralArt art;

    /// <param name="contentDir">The game's content folder (catalogue, skeletons, skin textures).</param>
    public FighterCardPainter(string contentDir, ArtBackend backend = ArtBackends.Default)
    {
        this.contentDir = contentDir;
        catalogue = ConfigLoader.Load(File.ReadAllText(Path.Combine(contentDir, "Data", "Config.json")));
        // Indexed once, in a world of its own: indexing writes into the catalogue, which the pictures painted on
        // several threads then only read.
        var previous = GameWorld.Current;
        try
        {
            var indexing = new GameWorld(new GameContext(seed: 1));
            items = new Dictionary<string, Item>();
            offers = new Dictionary<string, Iaps>();
            CatalogIndexer.Index(catalogue, items, offers);
            indexing.NotifyQuit();
        }
        finally
        {
            GameWorld.SetCurrent(previous);
        }
        art = new ProceduralArt(backend: ArtBackends.Usable(backend, out _));
    }

    /// <summary>Which of the three backgrounds a loadout stands before: the same one every time.</summary>
    public static int BackgroundOf(string loadout)
    {
        uint hash = 2166136261;
        foreach (char ch in loadout)
            hash = (hash ^ ch) * 16777619;
        return (int)(hash % BackgroundBuilder.Count);
    }

    /// <summary>One of the game's painted backgrounds, whole (1280 × 720).</summary>
    public RgbaImage Background(int background) =>
        art.Create(BackgroundBuilder.FullSpriteName(Math.Clamp(background, 0, BackgroundBuilder.Count - 1)))?.Image
        ?? throw new InvalidOperationException("The background could not be painted.");

    /// <param name="background">One of the game's backgrounds; by default the loadout's own (<see cref="BackgroundOf"/>).</param>
    public RgbaImage Paint(string? loadout, int width = Width, int height = Height, int? background = null)
    {
        loadout ??= "";
        var previous = GameWorld.Current;
        try
        {
            var world = new GameWorld(new GameContext(seed: 1) { Resources = new FolderResourceProvider(contentDir), Sprites = art });
            world.Context.ScreenWidth = width;
            world.Context.ScreenHeight = height;
            SetupManager.items = new Dictionary<string, Item>(items);
            SetupManager.iapsById = new Dictionary<string, Iaps>(offers);
            SetupManager.data = catalogue;

            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.OrthographicSize = height / 2f;
            var backdrop = new GameObject("Background").AddComponent<SpriteRenderer>();
            backdrop.Sprite = SpriteLibrary.Get(BackgroundBuilder.FullSpriteName(background ?? BackgroundOf(loadout)));
            // Cover the card, keeping the picture's shape.
            float cover = MathF.Max(width / (float)BackgroundPainter.ViewWidth, height / (float)BackgroundPainter.ViewHeight);
            backdrop.Size = new Vector2(BackgroundPainter.ViewWidth, BackgroundPainter.ViewHeight) * cover;
            backdrop.SortingOrder = -20;
            var shade = new GameObject("Shade").AddComponent<ShapeRenderer>();
            shade.Size = new Vector2(width, height);
            shade.Color = new Color(0.04f, 0.03f, 0.05f, 0.35f);
            shade.TopColor = new Color(0.04f, 0.03f, 0.05f, 0.05f);
            shade.SortingOrder = -19;

            var fighter = FighterTemplates.CreateFighter("Showcase", null, FighterUnit, isShowcase: true);
            fighter.Root.Transform.LocalPosition = new Vector2(0, FeetY);
            fighter.Dresser.DressWithJSON(loadout);
            for (int i = 0; i < SettleFrames; i++)
                world.Step(1 / 60f);

            // The backdrop at the card's size, then the fighter enlarged (for smooth edges) over it.
            var view = new Rect(0, 0, width, height);
            var list = new DrawList();
            var drawing = new FrameDrawing();
            fighter.Root.SetActive(false);
            drawing.Build(world, list);
            var under = DrawListPainter.Paint(list, view, width, height, supersample: 1);
            fighter.Root.SetActive(true);
            backdrop.GameObject.SetActive(false);
            shade.GameObject.SetActive(false);
            drawing.Build(world, list);
            world.NotifyQuit();
            return DrawListPainter.Paint(list, view, width, height, under: under);
        }
        finally
        {
            GameWorld.SetCurrent(previous);
        }
    }
}
