using System.Text.Json;
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>Reads the configuration document into the record tree and checks it before anything indexes it.</summary>
public static class ConfigLoader
{
    public const string ResourcePath = "Data/Config";

    /// <summary>Fields by exact name; absent properties keep their defaults. Shipped for reuse by other readers.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the shipped document; a missing, unparseable or invalid one throws <see cref="ConfigException"/>.</summary>
    public static ConfigRoot LoadResource(string path = ResourcePath)
    {
        string? text = Resources.LoadText(path);
        if (text == null)
            throw new ConfigException($"Config: resource \"{path}\" was not found");
        return Load(text);
    }

    /// <summary>Parse and validate.</summary>
    public static ConfigRoot Load(string json)
    {
        var root = Parse(json);
        ConfigValidator.Validate(root);
        return root;
    }

    /// <summary>Parse only; the message of a failure gives the line, column and JSON path where reading stopped.</summary>
    public static ConfigRoot Parse(string json)
    {
        ConfigRoot? root;
        try
        {
            root = JsonSerializer.Deserialize<ConfigRoot>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}"
                : "an unknown position";
            string path = string.IsNullOrEmpty(e.Path) ? "" : $" (at {e.Path})";
            throw new ConfigException($"Config: cannot read the document at {where}{path}: {FirstLine(e.Message)}", e);
        }
        if (root == null)
            throw new ConfigException("Config: the document is null, expected an object");
        return root;
    }

    // The reader's message repeats the position after " Path: "; keep one line, once.
    private static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(new[] { '\r', '\n' });
        string line = cut < 0 ? message : message[..cut];
        int path = line.IndexOf(" Path: ", StringComparison.Ordinal);
        return path < 0 ? line : line[..path];
    }
}
