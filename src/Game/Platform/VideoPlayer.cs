using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The local video player: preparing an http(s) address takes a short real-time wait; playing paints
/// moving colour bands into <see cref="texture"/>, one new frame per engine frame. Any other address never
/// prepares and is logged once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const int Width = 96;
    private const int Height = 54;

    /// <summary>Real seconds that preparing takes.</summary>
    public float prepareSeconds = 0.5f;

    [NonSerialized] public string url = "";

    private readonly Color[] _pixels = new Color[Width * Height];
    private bool _preparing;
    private int _frame;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>The current picture; none until prepared.</summary>
    public Texture? texture { get; private set; }

    public void Prepare()
    {
        isPrepared = false;
        isPlaying = false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[VideoPlayer] cannot prepare '{url}': not an http or https address");
            return;
        }
        if (_preparing) return;
        _preparing = true;
        Invoke(prepareSeconds, () =>
        {
            _preparing = false;
            texture ??= new Texture(Width, Height, "video");
            isPrepared = true;
        }, unscaled: true);
    }

    public void Play()
    {
        if (isPrepared) isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying || texture is null) return;
        _frame++;
        for (var y = 0; y < Height; y++)
        {
            var band = ((y + _frame) / 9) % 3;
            var color = band == 0 ? new Color(0.95f, 0.55f, 0.2f) : band == 1 ? new Color(0.25f, 0.6f, 0.95f) : new Color(0.98f, 0.9f, 0.35f);
            for (var x = 0; x < Width; x++) _pixels[y * Width + x] = color;
        }
        texture.SetPixels(_pixels);
        texture.Apply();
    }
}
