using Brindle.Platform;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Services;

/// <summary>What a key or gamepad button can be bound to.</summary>
public enum ControlAction
{
    /// <summary>The finger held at the screen's centre: lets go of the rope, fires the jetpack.</summary>
    Finger,
    Parachute,
    Airbag,
    Spin,
    Pause,
    Restart,
    Back,
}

/// <summary>
/// The player's keys and gamepad buttons for each action, stored as their names under "key.ACTION" and
/// "pad.ACTION"; a key given to a second action leaves the first one with the second's old key, so no two
/// actions ever share one. A stored name that is no key (an old or edited file) reads as the default, with
/// one warning.
/// </summary>
public static class ControlBindings
{
    /// <summary>The named buttons of the input the game reads for the actions the engine does not hold itself.</summary>
    public const string ParachuteButton = "Parachute";
    public const string AirbagButton = "Airbag";
    public const string SpinButton = "Spin";
    public const string PauseButton = "Pause";
    public const string RestartButton = "Restart";

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    /// <summary>Keys no action may take: the window's own (full screen, screenshot).</summary>
    public static readonly Keys[] Reserved = [Keys.F11, Keys.F12];

    public static Keys DefaultKey(ControlAction action) => action switch
    {
        ControlAction.Finger => Keys.Space,
        ControlAction.Parachute => Keys.D1,
        ControlAction.Airbag => Keys.D2,
        ControlAction.Spin => Keys.D3,
        ControlAction.Pause => Keys.P,
        ControlAction.Restart => Keys.R,
        _ => Keys.Escape,
    };

    public static Buttons DefaultPad(ControlAction action) => action switch
    {
        ControlAction.Finger => Buttons.A,
        ControlAction.Parachute => Buttons.X,
        ControlAction.Airbag => Buttons.Y,
        ControlAction.Spin => Buttons.RightShoulder,
        ControlAction.Pause => Buttons.Start,
        ControlAction.Restart => Buttons.Back,
        _ => Buttons.B,
    };

    /// <summary>The text key of an action's name on the controls page.</summary>
    public static string TextKeyOf(ControlAction action) => "control_" + action.ToString().ToLowerInvariant();

    public static string KeyEntry(ControlAction action) => "key." + action;

    public static string PadEntry(ControlAction action) => "pad." + action;

    public static Keys KeyOf(PreferenceStore prefs, ControlAction action) =>
        Read(prefs, KeyEntry(action), DefaultKey(action), static (string s, out Keys k) => Enum.TryParse(s, out k) && Enum.IsDefined(k) && k != Keys.None && Array.IndexOf(Reserved, k) < 0);

    public static Buttons PadOf(PreferenceStore prefs, ControlAction action) =>
        Read(prefs, PadEntry(action), DefaultPad(action), static (string s, out Buttons b) => Enum.TryParse(s, out b) && Enum.IsDefined(b) && b != 0);

    /// <summary>Gives <paramref name="action"/> the key; an action that had it takes the old one. False for a reserved key.</summary>
    public static bool SetKey(PreferenceStore prefs, ControlAction action, Keys key)
    {
        if (key == Keys.None || Array.IndexOf(Reserved, key) >= 0)
        {
            return false;
        }

        var old = KeyOf(prefs, action);
        foreach (var other in Actions)
        {
            if (other != action && KeyOf(prefs, other) == key)
            {
                prefs.SetString(KeyEntry(other), old.ToString());
            }
        }

        prefs.SetString(KeyEntry(action), key.ToString());
        return true;
    }

    /// <summary>Gives <paramref name="action"/> the gamepad button; an action that had it takes the old one.</summary>
    public static void SetPad(PreferenceStore prefs, ControlAction action, Buttons button)
    {
        var old = PadOf(prefs, action);
        foreach (var other in Actions)
        {
            if (other != action && PadOf(prefs, other) == button)
            {
                prefs.SetString(PadEntry(other), old.ToString());
            }
        }

        prefs.SetString(PadEntry(action), button.ToString());
    }

    /// <summary>Every action back on its default key and button.</summary>
    public static void Reset(PreferenceStore prefs)
    {
        foreach (var action in Actions)
        {
            prefs.DeleteKey(KeyEntry(action));
            prefs.DeleteKey(PadEntry(action));
        }
    }

    /// <summary>Hands the bindings to the engine's input: the finger and the back key it holds itself, the rest as named buttons.</summary>
    public static void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        var input = engine.Input;
        input.VirtualFingerKey = KeyOf(prefs, ControlAction.Finger);
        input.VirtualFingerButton = PadOf(prefs, ControlAction.Finger);
        input.BackKey = KeyOf(prefs, ControlAction.Back);
        input.BackButton = PadOf(prefs, ControlAction.Back);
        Map(input, prefs, ParachuteButton, ControlAction.Parachute, Keys.NumPad1);
        Map(input, prefs, AirbagButton, ControlAction.Airbag, Keys.NumPad2);
        Map(input, prefs, SpinButton, ControlAction.Spin, Keys.NumPad3);
        Map(input, prefs, PauseButton, ControlAction.Pause, Keys.None);
        Map(input, prefs, RestartButton, ControlAction.Restart, Keys.None);
    }

    private static void Map(Platform.Input.InputState input, PreferenceStore prefs, string name, ControlAction action, Keys numberPad)
    {
        var key = KeyOf(prefs, action);
        // The number pad's twin of a number key stays with it while the key is the default one.
        var keys = numberPad != Keys.None && key == DefaultKey(action) ? new[] { key, numberPad } : new[] { key };
        input.MapButton(name, keys, PadOf(prefs, action));
    }

    private delegate bool Parser<T>(string text, out T value);

    private static T Read<T>(PreferenceStore prefs, string entry, T fallback, Parser<T> parse)
    {
        if (!prefs.HasKey(entry))
        {
            return fallback;
        }

        var text = prefs.GetString(entry, string.Empty);
        if (parse(text, out var value))
        {
            return value;
        }

        LogOnce.Warning($"the stored \"{entry}\" \"{text}\" is no control this game knows; the default {fallback} is used");
        return fallback;
    }
}
