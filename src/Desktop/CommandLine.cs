/*
 * Turns the argument list into one HostOptions value, or into null and a message at the first
 * thing wrong. Parse walks the arguments from left to right, and a switch on the flag checks each
 * value and stores it through Set, which swaps in a changed copy of the options. ParseSize and
 * ParseAds return null for text they refuse, which the switch turns into that flag's message.
 * Combinations that exclude each other are checked after the loop, so their order on the command
 * line does not matter. Nothing is printed and no state is kept between calls: showing Usage or
 * the error is left to the caller.
 */
using System.Globalization;
using Fendrel.PlayKit;

namespace Fendrel.Desktop;

/// <summary>Parses the command line shared by the window and the headless run.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a flag added or changed there has to be
    /// edited here by hand. The indentation of the closing quotes is stripped from each line, so
    /// the printed text starts at the left edge.
    /// </summary>
    public const string Usage =
        """
        usage: fendrel [--headless] [--seconds S | --frames N] [--until-chest] [--fast-forward S] [--play] [--autoplay]
                       [--summary] [--screenshot FILE] [--data-dir DIR] [--content DIR] [--seed N] [--dev]
                       [--ads=normal|none|flaky] [--backend URL] [--window WxH] [--help]

          --headless         run without a window at a fixed step of 1/60 s, as fast as possible
          --seconds S        stop after S seconds of game time
          --frames N         stop after N frames
          --until-chest      stop once the gold chest's panel is open (and still), or at the limit above
          --fast-forward S   play the first S seconds of game time at full speed, undrawn and silent (window only)
          --play             press the home screen's play button once it shows
          --autoplay         let the bot play: it taps buttons and the play area as a player would
          --summary          print one JSON line with the state of the run at exit
          --screenshot FILE  write the last frame as a PNG (window only)
          --data-dir DIR     keep preferences and logs in DIR
          --content DIR      read scenes and assets from DIR
          --seed N           seed the game's random generator
          --dev              developer build
          --ads=MODE         local ad network: normal, none (never fills) or flaky
          --backend URL      send the kit's requests to a development backend
          --window WxH       open the window at W x H pixels (otherwise as it was left, or fitted to the screen)
          --help             show this text
        """;

    /// <summary>The options, or null with <paramref name="error"/> naming what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostOptions();
        string? problem = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=');
            var flag = eq > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..eq] : arg;
            // Null means no '=' was given, while "--seed=" gives an empty string. The length test
            // holds only when the flag was really cut at the '='.
            string? inline = eq > 0 && flag.Length == eq ? arg[(eq + 1)..] : null;

            // Without an inline value this takes the next argument and moves the loop past it, so
            // an arm must call it at most once. The argument is taken as it stands, even with a
            // leading dash, which lets "--seed -5" work. Null means the list has ended.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            bool NoValue() => inline is null || Fail($"{flag} takes no value");

            // Returns false so that it can stand as the result of a switch arm.
            bool Fail(string message)
            {
                problem ??= message;
                return false;
            }

            var ok = flag switch
            {
                "--headless" => NoValue() && Set(ref options, options with { Headless = true }),
                "--summary" => NoValue() && Set(ref options, options with { Summary = true }),
                "--play" => NoValue() && Set(ref options, options with { Play = true }),
                "--autoplay" => NoValue() && Set(ref options, options with { Autoplay = true }),
                "--until-chest" => NoValue() && Set(ref options, options with { UntilChest = true }),
                "--dev" => NoValue() && Set(ref options, options with { Developer = true }),
                "--help" or "-h" => NoValue() && Set(ref options, options with { Help = true }),
                "--seconds" => Value() is { } s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                               && double.IsFinite(seconds) && seconds >= 0
                    ? Set(ref options, options with { Seconds = seconds })
                    : Fail("--seconds needs a number of seconds, 0 or more"),
                "--fast-forward" => Value() is { } ff && double.TryParse(ff, NumberStyles.Float, CultureInfo.InvariantCulture, out var ahead)
                                    && double.IsFinite(ahead) && ahead >= 0
                    ? Set(ref options, options with { FastForward = ahead })
                    : Fail("--fast-forward needs a number of seconds, 0 or more"),
                "--frames" => Value() is { } f && int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
                    ? Set(ref options, options with { Frames = frames })
                    : Fail("--frames needs a whole number of frames, 1 or more"),
                "--seed" => Value() is { } n && int.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                    ? Set(ref options, options with { Seed = seed })
                    : Fail("--seed needs a whole number"),
                "--screenshot" => Value() is { Length: > 0 } file
                    ? Set(ref options, options with { Screenshot = file })
                    : Fail("--screenshot needs a file name"),
                "--data-dir" => Value() is { Length: > 0 } dir
                    ? Set(ref options, options with { DataDirectory = dir })
                    : Fail("--data-dir needs a folder"),
                "--content" => Value() is { Length: > 0 } content
                    ? Set(ref options, options with { ContentDirectory = content })
                    : Fail("--content needs a folder"),
                "--ads" => ParseAds(Value()) is { } ads
                    ? Set(ref options, options with { Ads = ads })
                    : Fail("--ads must be normal, none or flaky"),
                "--backend" => Value() is { } url && Uri.TryCreate(url, UriKind.Absolute, out var uri)
                               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                    ? Set(ref options, options with { Backend = uri })
                    : Fail("--backend needs an http or https address"),
                "--window" => ParseSize(Value()) is { } size
                    ? Set(ref options, options with { Window = size })
                    : Fail($"--window needs WIDTHxHEIGHT, at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}"),
                _ => Fail($"unknown option '{arg}'"),
            };
            // The first bad argument ends the parse, and what was collected so far is dropped.
            // "--help" only sets an option, so a bad argument after it still gives an error.
            if (!ok)
            {
                error = problem;
                return null;
            }
        }

        error = null;
        // These checks ask whether an option was given, not how large it is: "--seconds 0 --frames
        // 5" is refused as well. UntilChest is left out because it may run together with either
        // limit.
        if (options is { Seconds: not null, Frames: not null })
        {
            error = "--seconds and --frames cannot be used together";
            return null;
        }
        if (options is { Headless: true, Window: not null })
        {
            error = "--window needs the window; it cannot be used with --headless";
            return null;
        }
        if (options is { Headless: true, Screenshot: not null })
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return null;
        }
        if (options is { Headless: true, FastForward: not null })
        {
            error = "--fast-forward needs the window; a headless run goes at full speed anyway";
            return null;
        }
        return options;
    }

    /// <summary>
    /// Returns true so that an assignment can be the second half of a &amp;&amp; or a branch of a
    /// conditional in the switch.
    /// </summary>
    private static bool Set(ref HostOptions options, HostOptions changed)
    {
        options = changed;
        return true;
    }

    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Needs exactly two whole numbers around a lower-case 'x', with no signs or spaces, and both
    /// bounds are inclusive. "800x600x2" splits into three parts and "800X600" into one, so both
    /// give null, as does a missing value.
    /// </summary>
    private static (int, int)? ParseSize(string? value)
    {
        var parts = value?.Split('x');
        if (parts is not [var w, var h]
            || !int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < WindowPlacement.MinWidth || height < WindowPlacement.MinHeight || width > MaxWindowSide || height > MaxWindowSide)
            return null;
        return (width, height);
    }

    /// <summary>
    /// Matching is case-sensitive. A missing value falls to the last arm like an unknown word, so
    /// both lead to the same message.
    /// </summary>
    private static AdsMode? ParseAds(string? value) => value switch
    {
        "normal" => AdsMode.Normal,
        "none" => AdsMode.None,
        "flaky" => AdsMode.Flaky,
        _ => null,
    };
}
