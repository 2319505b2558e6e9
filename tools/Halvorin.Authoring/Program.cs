/*
 * Runs in one of three modes chosen by the first argument: --gallery and --preview draw pictures
 * from files already written under content, and anything else writes those files. The writing mode
 * reads the catalogue, builds the two skeletons with the local function Skeleton, converts the
 * clips with the fighter's rig and then writes the masks. Paths start from the current directory,
 * so it has to be the repository root. The exit code is 1 when the catalogue is missing.
 */
using System.Text.Json.Nodes;
using Halvorin.Authoring;

// Writes the fighter skeletons, their animations and the skin masks under content/ from the poses and looks in
// this project. Run from the repository root: dotnet run --project tools/Halvorin.Authoring [-- config.json]
string root = Directory.GetCurrentDirectory();
// With too few arguments the flag falls through to the writing mode and is taken for a config
// path.
if (args.Length >= 2 && args[0] == "--gallery")
{
    // --gallery out.png: every weapon in its idle, then every hat, bracelet and skin mask, from the written files.
    var catalogue = Catalogue.Read(Path.Combine(root, "content", "Data", "Config.json"));
    // Weapons are passed as skins because Skeleton below stores each one as a skin under its id.
    var outfits = new List<(string?, string?, string?, string?)>();
    foreach (var w in catalogue.Where(i => i.Category == 0).OrderBy(i => i.SubCategory).ThenBy(i => i.Tier))
        outfits.Add((w.Id, null, null, null));
    Preview.Gallery(Path.Combine(root, "content"), "SwordIdle0", 0, outfits, 10, args[1]);
    var looks = new List<(string?, string?, string?, string?)>();
    var hats = catalogue.Where(i => i.Category == 1 && i.Index > 0).ToList();
    var bracelets = catalogue.Where(i => i.Category == 2 && i.Index > 0).ToList();
    var skins = catalogue.Where(i => i.Category == 4 && i.Index > 0).ToList();
    // Hats, bracelets and masks are shown side by side up to the longest list; with 5 hats, 3
    // bracelets and 8 masks, the last three cells wear a mask only.
    for (int i = 0; i < Math.Max(hats.Count, Math.Max(bracelets.Count, skins.Count)); i++)
    {
        looks.Add((null, i < hats.Count ? "Items/" + hats[i].Id : null, i < bracelets.Count ? "Items/" + bracelets[i].Id : null,
            i < skins.Count ? "Textures/" + skins[i].Id : null));
    }
    Preview.Gallery(Path.Combine(root, "content"), "GeneralIdle", 0, looks, 8, args[1].Replace(".png", "-outfits.png"));
    return 0;
}
// A lone "-" leaves out the skin, hat, bracelet or mask, so that a later argument can still be
// given.
if (args.Length >= 4 && args[0] == "--preview")
{
    // A slash marks a list of times: "0/0.1/0.25" draws three frames at those seconds, while "12"
    // is a plain frame count.
    float[]? frameTimes = args.Length > 4 && args[4].Contains('/') ? args[4].Split('/').Select(float.Parse).ToArray() : null;
    int frameCount = frameTimes?.Length ?? (args.Length > 4 ? int.Parse(args[4]) : 8);
    // --preview out.png skin anim1,anim2,... [frames] [hat] [bracelet] [mask] [skeleton]
    Preview.Sheet(Path.Combine(root, "content"), args.Length > 8 ? args[8] : "Skeletons/Fighter", args[2] == "-" ? null : args[2],
        args[3].Split(','), frameCount, args[1], frameTimes,
        args.Length > 5 && args[5] != "-" ? args[5] : null, args.Length > 6 && args[6] != "-" ? args[6] : null, args.Length > 7 && args[7] != "-" ? args[7] : null);
    return 0;
}
string config = args.Length > 0 ? args[0] : Path.Combine(root, "content", "Data", "Config.json");
if (!File.Exists(config))
{
    Console.Error.WriteLine("No catalogue at " + config + "; pass the path of Config.json.");
    return 1;
}
var items = Catalogue.Read(config);
string content = Path.Combine(root, "content");

// Builds one skeleton document from the build's proportions and the loaded items. Weapons are
// written for every build, hats and bracelets only when withItems is set.
JsonObject Skeleton(Build build, bool withItems, string? animationsFrom)
{
    var rig = new Rig(build);
    var slots = new JsonArray();
    foreach (var (slot, bone, attachment) in Looks.Slots)
    {
        var o = new JsonObject { ["name"] = slot, ["bone"] = bone };
        if (attachment != null)
            o["attachment"] = attachment;
        slots.Add(o);
    }
    // The same object is placed in skins and extended afterwards, so hats and bracelets added
    // below still end up in the default skin.
    var defaultSkin = Looks.BodySkin(build);
    var skins = new JsonObject { ["default"] = defaultSkin };
    if (withItems)
    {
        var hats = new JsonObject();
        foreach (var hat in items.Where(i => i.Category == 1 && i.Index > 0))
            hats["Items/" + hat.Id] = Looks.Hat(hat);
        defaultSkin["Hat"] = hats;
        var bracers = new JsonObject();
        foreach (var bracelet in items.Where(i => i.Category == 2 && i.Index > 0))
            bracers["Items/" + bracelet.Id] = Looks.Bracelet(bracelet, build);
        defaultSkin["Bracer"] = bracers;
    }
    foreach (var weapon in items.Where(i => i.Category == 0))
        skins[weapon.Id] = Looks.WeaponSkin(weapon);
    var doc = new JsonObject { ["bones"] = rig.BonesJson(), ["slots"] = slots, ["skins"] = skins };
    if (animationsFrom != null)
        doc["animationsFrom"] = animationsFrom;
    return doc;
}

Json.Write(Path.Combine(content, "Skeletons", "Fighter.json"), Skeleton(Build.Fighter, true, null));
// Brute's file names the animation file written next, whose clips are converted with the Fighter
// rig alone.
Json.Write(Path.Combine(content, "Skeletons", "Brute.json"), Skeleton(Build.Brute, false, "Skeletons/FighterAnimations"));

var fighterRig = new Rig(Build.Fighter);
var animations = new JsonObject();
// Clips are keyed by name, so a second clip of the same name would replace the first and the final
// count would not include it.
foreach (var clip in Moves.All(items.Where(i => i.Category == 5).Select(i => i.Id)))
    animations[clip.Name] = clip.ToJson(fighterRig);
Json.Write(Path.Combine(content, "Skeletons", "FighterAnimations.json"), new JsonObject { ["animations"] = animations });

foreach (var skin in items.Where(i => i.Category == 4))
{
    // A null mask means that no file is written for that skin.
    if (Looks.Mask(skin, Build.Fighter) is { } mask)
        Json.Write(Path.Combine(content, "Textures", skin.Id + ".json"), mask);
}
Json.Write(Path.Combine(content, "Textures", "Blinker.json"), Looks.BlinkerMask());
Console.WriteLine($"Wrote {animations.Count} animations for {items.Count} catalogue items.");
return 0;
