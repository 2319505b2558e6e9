using System.Collections.Concurrent;
using System.Numerics;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Presentation;

namespace Halvorin.Art;

/// <summary>
/// Every sprite of the game, painted by code from its resource name (see <see cref="Names"/> for the fixed ones;
/// "Graphics/Stones/" + any id, with "Small" appended for the inventory-bar size).
/// </summary>
public sealed class ProceduralArt : ISpriteSource
{
    public const string SoulIcon = "Graphics/Menu/Soul";
    public const string JadeIcon = "Graphics/Menu/Jade";
    public const string StonesPrefix = "Graphics/Stones/";
    public const string StatIconsPrefix = "Graphics/Menu/StatIcons/";
    public const string CategoriesPrefix = "Graphics/Menu/InventoryCategories/";
    public const string PacksPrefix = "Graphics/Packs/";
    public const string BackgroundsPrefix = "Graphics/Backgrounds/";

    public static readonly string[] StatIds = ["range", "souls", "shock", "slowTime", "block", "recovery", "bonus"];
    public static readonly string[] CategoryIds = ["weapons", "hats", "bracelets", "capes", "skins", "victoryPoses"];

    private readonly ConcurrentDictionary<string, StoneLook> stoneLooks = new();
    private readonly ConcurrentDictionary<int, Lazy<Dictionary<string, Sprite>>> backgrounds = new();
    private readonly ConcurrentDictionary<string, Sprite> painted = new();
    // One job per name, so a screen asking for a sprite a worker is painting waits for it instead of painting it again.
    private readonly ConcurrentDictionary<string, Lazy<Sprite?>> jobs = new();
    private readonly SpriteCache? cache;

    /// <param name="cache">Where painted sprites are kept between starts; null paints every one.</param>
    /// <param name="backend">The rasteriser that paints them (the cache's version should name it too).</param>
    public ProceduralArt(SpriteCache? cache = null, ArtBackend backend = ArtBackends.Default)
    {
        this.cache = cache;
        Backend = backend;
    }

    public ArtBackend Backend { get; }

    private int paintedCount;

    /// <summary>Sprites painted here so far (a background counts once); the others were read back.</summary>
    public int PaintedCount => Volatile.Read(ref paintedCount);

    /// <summary>
    /// Tells the stone painter which catalogue position each stone id has, so the soul, score, progress, upgrade and
    /// tier stones get their own looks whatever they are called.
    /// </summary>
    public void SetStoneIds(IReadOnlyList<string> idsByIndex)
    {
        for (int i = 0; i < idsByIndex.Count; i++)
        {
            var look = StoneLook.FromIndex(i);
            if (look.Kind == StoneKind.Unknown)
                look = StoneLook.FromId(idsByIndex[i]);
            stoneLooks[idsByIndex[i]] = look;
        }
    }

    /// <summary>The fixed resource names (stones come on top, one pair per id).</summary>
    public static IEnumerable<string> Names()
    {
        yield return SoulIcon;
        yield return SoulIcon + "Small";
        yield return JadeIcon;
        yield return JadeIcon + "Small";
        foreach (var s in StatIds)
            yield return StatIconsPrefix + s;
        foreach (var c in CategoryIds)
        {
            yield return CategoriesPrefix + c;
            yield return CategoriesPrefix + c + "S";
        }
        for (int p = 0; p < 4; p++)
            yield return PacksPrefix + p;
        foreach (var ui in new[] { "Panel", "Button", "ButtonPressed", "ButtonDark", "ButtonDarkPressed", "White", "Circle", "SoftSpot", "Lock", "ArrowUp", "ArrowDown", "FatalMark" })
            yield return "Graphics/UI/" + ui;
        for (int o = 0; o < 6; o++)
            yield return "Graphics/Store/Offer" + o;
        yield return "Graphics/Menu/Badge";
        yield return "Graphics/Menu/Banner";
        foreach (var r in new[] { "Win", "Lose", "Draw" })
            yield return "Graphics/Duel/Rank" + r;
        yield return "Graphics/Duel/ScoreWin";
        yield return "Graphics/Duel/ScoreLose";
        foreach (var p in new[] { "Rain", "Snow", "Ember", "Dust" })
            yield return "Graphics/Particles/" + p;
        for (int b = 0; b < 3; b++)
        {
            foreach (var layer in BackgroundPainter.LayerNames)
                yield return $"{BackgroundsPrefix}{b}/{layer}";
            yield return $"{BackgroundsPrefix}{b}/{BackgroundBuilder.StillLandLayer}";
            yield return $"{BackgroundsPrefix}{b}/Full";
        }
    }

    public Sprite? Create(string path)
    {
        if (painted.TryGetValue(path, out var done))
            return done;
        if (path.StartsWith(BackgroundsPrefix, StringComparison.Ordinal))
            return Background(path);
        return jobs.GetOrAdd(path, p => new Lazy<Sprite?>(() => Make(p))).Value;
    }

    private Sprite? Make(string path)
    {
        if (cache?.TryLoad(path) is { } cached)
            return cached;
        var image = ArtBackends.With(Backend, () => Paint(path));
        if (image == null)
            return null;
        Interlocked.Increment(ref paintedCount);
        var sprite = new Sprite(path, image);
        cache?.Save(sprite);
        return sprite;
    }

    /// <summary>
    /// Paints every fixed sprite and the stones of <paramref name="stoneIds"/> (default: those given to
    /// <see cref="SetStoneIds"/>) on all cores, and keeps them, so the game's first frames find them ready.
    /// </summary>
    public Dictionary<string, Sprite> CreateAll(IEnumerable<string>? stoneIds = null) => Create(AllNames(stoneIds));

    /// <summary>
    /// Makes ready what the first screen shows and paints what no file holds yet. Sprites that are files (shipped or
    /// cached) are read when a screen asks for them, so memory holds what the screens show; of
    /// <paramref name="background"/>, the still layers a menu shows are read now. Sprites that are not files are
    /// painted now, the other backgrounds in the returned task on worker threads (a screen that asks for one before
    /// it is done waits for it). Without a cache everything is painted.
    /// </summary>
    public Task CreateFirst(int background, Action<string>? log = null)
    {
        string shown = $"{BackgroundsPrefix}{background}/";
        bool IsBackground(string name) => name.StartsWith(BackgroundsPrefix, StringComparison.Ordinal);
        // The first screen is a still one: of its background it shows the sky, the clouds and the land in one.
        bool First(string name) => !IsBackground(name)
            || (name.StartsWith(shown, StringComparison.Ordinal) && Array.IndexOf(StillScreenLayers, name[shown.Length..]) >= 0);
        bool Missing(string name) => cache == null || !cache.Has(name);
        var names = AllNames(null);
        Create(names.Where(n => First(n) && (IsBackground(n) || Missing(n))).ToList());
        var rest = names.Where(n => !First(n) && Missing(n)).ToList();
        return Task.Run(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Create(rest);
            log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Art: the other backgrounds ready in {clock.ElapsedMilliseconds} ms"));
        });
    }

    private static readonly string[] StillScreenLayers = ["Sky", "Clouds", BackgroundBuilder.StillLandLayer];

    private List<string> AllNames(IEnumerable<string>? stoneIds)
    {
        var names = Names().ToList();
        foreach (var id in stoneIds ?? stoneLooks.Keys)
        {
            names.Add(StonesPrefix + id);
            names.Add(StonesPrefix + id + "Small");
        }
        return names;
    }

    private Dictionary<string, Sprite> Create(List<string> names)
    {
        var result = new ConcurrentDictionary<string, Sprite>();
        // Backgrounds first: they are the longest jobs.
        Parallel.ForEach(names.OrderBy(n => n.StartsWith(BackgroundsPrefix, StringComparison.Ordinal) ? 0 : 1), name =>
        {
            var sprite = Create(name);
            if (sprite != null)
                result[name] = painted[name] = sprite;
        });
        return new Dictionary<string, Sprite>(result);
    }

    private RgbaImage? Paint(string path)
    {
        if (path.StartsWith(StonesPrefix, StringComparison.Ordinal))
        {
            var id = path[StonesPrefix.Length..];
            bool small = id.EndsWith("Small", StringComparison.Ordinal) && id.Length > 5 && !stoneLooks.ContainsKey(id);
            if (small)
                id = id[..^5];
            if (id.Length == 0)
                return null;
            var look = stoneLooks.TryGetValue(id, out var known) ? known : StoneLook.FromId(id);
            return StonePainter.Paint(id, look, small ? 48 : 128, small);
        }
        if (path.StartsWith(StatIconsPrefix, StringComparison.Ordinal))
            return path.Length > StatIconsPrefix.Length ? IconPainter.Stat(path[StatIconsPrefix.Length..], 64) : null;
        if (path.StartsWith(CategoriesPrefix, StringComparison.Ordinal))
        {
            var id = path[CategoriesPrefix.Length..];
            bool selected = id.EndsWith('S') && Array.IndexOf(CategoryIds, id) < 0;
            if (selected)
                id = id[..^1];
            return id.Length > 0 ? IconPainter.Category(id, selected, 96) : null;
        }
        if (path.StartsWith(PacksPrefix, StringComparison.Ordinal))
            return int.TryParse(path[PacksPrefix.Length..], out int pack) && pack >= 0 ? IconPainter.Pack(pack, 160) : null;
        if (path.StartsWith("Graphics/Store/Offer", StringComparison.Ordinal))
            return int.TryParse(path["Graphics/Store/Offer".Length..], out int offer) && offer >= 0 ? MenuArtPainter.StoreOffer(offer) : null;
        return path switch
        {
            "Graphics/Menu/Badge" => MenuArtPainter.Badge(),
            "Graphics/Menu/Banner" => MenuArtPainter.Banner(),
            "Graphics/Duel/RankWin" => MenuArtPainter.ResultFrame("Win", score: false),
            "Graphics/Duel/RankLose" => MenuArtPainter.ResultFrame("Lose", score: false),
            "Graphics/Duel/RankDraw" => MenuArtPainter.ResultFrame("Draw", score: false),
            "Graphics/Duel/ScoreWin" => MenuArtPainter.ResultFrame("Win", score: true),
            "Graphics/Duel/ScoreLose" => MenuArtPainter.ResultFrame("Lose", score: true),
            SoulIcon => IconPainter.Soul(96),
            SoulIcon + "Small" => IconPainter.Soul(40),
            JadeIcon => IconPainter.Jade(96),
            JadeIcon + "Small" => IconPainter.Jade(40),
            "Graphics/UI/Panel" => UiPainter.Panel(),
            "Graphics/UI/Button" => UiPainter.Button(pressed: false, dark: false),
            "Graphics/UI/ButtonPressed" => UiPainter.Button(pressed: true, dark: false),
            "Graphics/UI/ButtonDark" => UiPainter.Button(pressed: false, dark: true),
            "Graphics/UI/ButtonDarkPressed" => UiPainter.Button(pressed: true, dark: true),
            "Graphics/UI/White" => UiPainter.Solid(8, Halvorin.Engine.Color.White),
            "Graphics/UI/Circle" => UiPainter.Circle(64),
            "Graphics/UI/SoftSpot" => UiPainter.SoftSpot(128),
            "Graphics/UI/Lock" => IconPainter.Lock(48),
            "Graphics/UI/ArrowUp" => IconPainter.RatingArrow(true, 48),
            "Graphics/UI/ArrowDown" => IconPainter.RatingArrow(false, 48),
            "Graphics/UI/FatalMark" => IconPainter.FatalMark(128),
            "Graphics/Particles/Rain" => ParticlePainter.Rain(),
            "Graphics/Particles/Snow" => ParticlePainter.Snow(),
            "Graphics/Particles/Ember" => ParticlePainter.Ember(),
            "Graphics/Particles/Dust" => ParticlePainter.Dust(),
            _ => null,
        };
    }

    // A background is painted as a whole (its loading picture reuses the layers), then handed out layer by layer;
    // read back from files it comes layer by layer, so a screen holds only the layers it shows.
    private Sprite? Background(string path)
    {
        var rest = path[BackgroundsPrefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0 || !int.TryParse(rest[..slash], out int bg) || bg < 0 || bg > 2)
            return null;
        string layer = rest[(slash + 1)..];
        if (Array.IndexOf(BackgroundParts, layer) < 0)
            return null;
        if (cache != null)
        {
            // A background painted in this run answers from memory; a layer once read stays the one handed out.
            var read = jobs.GetOrAdd(path, p => new Lazy<Sprite?>(() => backgrounds.ContainsKey(bg) ? null : cache.TryLoad(p))).Value;
            if (read != null)
                return read;
        }
        var set = backgrounds.GetOrAdd(bg, b => new Lazy<Dictionary<string, Sprite>>(() => PaintBackgroundNow(b))).Value;
        return set.TryGetValue(layer, out var sprite) ? sprite : null;
    }

    private static readonly string[] BackgroundParts = [.. BackgroundPainter.LayerNames, BackgroundBuilder.StillLandLayer, "Full"];

    private Dictionary<string, Sprite> PaintBackgroundNow(int bg)
    {
        Interlocked.Increment(ref paintedCount);
        return ArtBackends.With(Backend, () => PaintBackground(bg, cache));
    }

    // Pivot at the screen centre, measured from the band's bottom-left, so the layer sits at its parent's origin.
    private static Sprite LayerSprite(int bg, string layer, Canvas band)
    {
        float pivotY = (BackgroundPainter.ViewHeight / 2f - (BackgroundPainter.ViewHeight - band.Top - band.Height)) / band.Height;
        return new Sprite($"{BackgroundsPrefix}{bg}/{layer}", band.ToImage(), new Vector2(0.5f, pivotY));
    }

    private static Dictionary<string, Sprite> PaintBackground(int bg, SpriteCache? cache)
    {
        var layers = BackgroundPainter.Layers(bg);
        var canvases = new ConcurrentDictionary<string, Canvas>();
        Parallel.ForEach(layers, layer => canvases[layer.Name] = BackgroundPainter.PaintLayer(bg, layer.Name));
        var sprites = new Dictionary<string, Sprite>();
        foreach (var layer in layers)
            sprites[layer.Name] = LayerSprite(bg, layer.Name, canvases[layer.Name]);
        var land = BackgroundPainter.PaintStillLand(background: bg, canvases);
        sprites[BackgroundBuilder.StillLandLayer] = LayerSprite(bg, BackgroundBuilder.StillLandLayer, land);
        sprites["Full"] = new Sprite($"{BackgroundsPrefix}{bg}/Full", BackgroundPainter.PaintFull(bg, canvases));
        if (cache != null)
            Parallel.ForEach(sprites.Values, cache.Save);
        return sprites;
    }
}
