/*
 * Writes the desktop entry and icons into the one folder given, or prints the usage and returns 2
 * when the argument count is wrong or it starts with a dash.
 */
using Brindle.Desktop;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Brindle.Packaging FOLDER   (writes brindle.desktop and icons/hicolor/*/apps/brindle.png there)");
    return 2;
}

DesktopEntry.WriteFiles(args[0]);
Console.WriteLine($"wrote {DesktopEntry.FileName} and the icons {string.Join(", ", GameIcon.DesktopSizes.Select(s => $"{s}x{s}"))} into {args[0]}");
return 0;
