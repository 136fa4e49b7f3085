using System.Globalization;

namespace Delve.Host;

/// <summary>The command line of the program.</summary>
internal sealed class HostOptions
{
    public string? DataFolder { get; private set; }

    public string? ContentFolder { get; private set; }

    /// <summary>The game server's base address for this run; null starts the local server.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>The page's port for this run (0: a free one); null takes the setting.</summary>
    public int? Port { get; private set; }

    /// <summary>Frames to run headless before exiting; 0 runs in real time until quit.</summary>
    public int Frames { get; private set; }

    /// <summary>Seconds of game time per real second in a real-time run; 1 is the game's own pace.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>The fastest pace the clock takes: faster frames would count for more than the frame loop catches up.</summary>
    public const float MaxSpeed = 8f;

    public static HostOptions Parse(string[] args, out string? error)
    {
        var options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--data":
                        options.DataFolder = Next();
                        break;
                    case "--content":
                        options.ContentFolder = Next();
                        break;
                    case "--server":
                        var url = Next();
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        {
                            throw new ArgumentException($"--server wants an http or https address, not '{url}'");
                        }

                        options.ServerUrl = url.TrimEnd('/');
                        break;
                    case "--port":
                        var port = Next();
                        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 65535)
                        {
                            throw new ArgumentException($"--port wants a port number from 0 to 65535, not '{port}'");
                        }

                        options.Port = number;
                        break;
                    case "--frames":
                        var text = Next();
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        {
                            throw new ArgumentException($"--frames wants a positive number, not '{text}'");
                        }

                        options.Frames = frames;
                        break;
                    case "--speed":
                        var speed = Next();
                        if (!float.TryParse(speed, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var factor) || !(factor > 0f) || factor > MaxSpeed)
                        {
                            throw new ArgumentException($"--speed wants a number above 0 and at most {MaxSpeed}, not '{speed}'");
                        }

                        options.Speed = factor;
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException ex)
            {
                error = ex.Message;
                return options;
            }
        }

        return options;
    }
}
