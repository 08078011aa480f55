using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

/// <summary>Options whose malformed values are named in the player's terms ("--frames: 'abc' is not a whole number").</summary>
internal static class OptionValues
{
    /// <summary>An option taking one whole number.</summary>
    public static Option<int> WholeNumber(string name, string description, string helpName = "N") => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                return value;
            }
            result.AddError($"{name}: '{token}' is not a whole number");
            return 0;
        },
    };

    /// <summary>Reads WIDTHxHEIGHT in whole pixels (such as 540x960); null with <paramref name="problem"/> set when malformed.</summary>
    public static (int Width, int Height)? Size(string text, out string? problem)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            if (width >= Platform.Raylib.WindowPlacement.MIN_SIZE && height >= Platform.Raylib.WindowPlacement.MIN_SIZE)
            {
                problem = null;
                return (width, height);
            }
            problem = $"--size: '{text}' is too small; each side needs at least {Platform.Raylib.WindowPlacement.MIN_SIZE} pixels";
            return null;
        }
        problem = $"--size: '{text}' is not WIDTHxHEIGHT in whole pixels, such as 540x960";
        return null;
    }
}
