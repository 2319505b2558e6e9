/*
 * Reads the catalogue's JSON into a flat list in document order, numbering each item by where its
 * category and the item itself stand in their arrays, so reordering the document changes those
 * numbers.
 */
using System.Text.Json;

namespace Halvorin.Authoring;

/// <summary>The few catalogue facts the looks depend on, read from the shipped configuration document.</summary>
public sealed record CatalogueItem(string Id, int Category, int Index, int Tier, int SubCategory, float TrailLength);

public static class Catalogue
{
    public static List<CatalogueItem> Read(string configPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(configPath));
        var items = new List<CatalogueItem>();
        int c = 0;
        foreach (var category in doc.RootElement.GetProperty("itemCategories").EnumerateArray())
        {
            int i = 0;
            foreach (var item in category.GetProperty("items").EnumerateArray())
            {
                // A missing tier becomes 1, a missing subCategory or trailLength becomes 0, but a
                // missing id throws. The second item of the first category gets 0, 1.
                items.Add(new CatalogueItem(
                    item.GetProperty("id").GetString()!,
                    c,
                    i++,
                    item.TryGetProperty("tier", out var t) ? t.GetInt32() : 1,
                    item.TryGetProperty("subCategory", out var s) ? s.GetInt32() : 0,
                    item.TryGetProperty("trailLength", out var l) ? l.GetSingle() : 0));
            }
            c++;
        }
        return items;
    }
}
