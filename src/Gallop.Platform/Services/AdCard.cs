using System.Globalization;
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A full-screen house ad on screen. An interstitial can be closed after a few seconds; a rewarded video runs its
/// countdown and pays at the end, and closing it earlier (SKIP) pays nothing.
/// </summary>
public sealed class AdCard
{
    private readonly HouseAdNetwork _network;
    private int _shownSecond = -1;

    internal AdCard(HouseAdNetwork network, FullScreenAd ad, SceneObject root, AdCreative creative)
    {
        _network = network;
        Ad = ad;
        Root = root;
        Creative = creative;
    }

    public FullScreenAd Ad { get; }
    public SceneObject Root { get; }
    public AdCreative Creative { get; }
    public float Elapsed { get; private set; }
    /// <summary>The rewarded video ran to its end and paid.</summary>
    public bool Earned { get; private set; }

    /// <summary>The close button works now (a rewarded video can always be skipped).</summary>
    public bool Closable => Ad.Rewarded || Elapsed >= _network.InterstitialClosableAfter - 1e-4f;

    /// <summary>Seconds left on the card's countdown (closing for an interstitial, the video for a rewarded one).</summary>
    public float SecondsLeft => MathF.Max(0f, (Ad.Rewarded ? _network.RewardedSeconds : _network.InterstitialClosableAfter) - Elapsed);

    // Parts that move; set by the builder.
    internal UiButton Close = null!;
    internal UiText CloseCaption = null!;
    internal UiText Countdown = null!;
    internal UiImage? Ring;
    internal UiImage? Done;
    internal UiText? Status;
    internal UiRect? Hero;
    internal UiRect? Runner;
    internal UiImage? Progress;
    internal readonly UiRect[] Clouds = new UiRect[3];

    /// <summary>Where the galloping horse's centre sits on the video's track.</summary>
    internal const float RunnerY = 72f;

    internal void Advance(float udt)
    {
        Elapsed += udt;
        if (Hero != null) Hero.scale = 1f + 0.05f * MathF.Sin(Elapsed * 4f);
        float left = SecondsLeft;
        int second = (int)MathF.Ceiling(left - 1e-4f);
        if (Ad.Rewarded)
        {
            float t = _network.RewardedSeconds > 0f ? Math.Clamp(Elapsed / _network.RewardedSeconds, 0f, 1f) : 1f;
            // The ring runs down with the video and closes again, full, when the reward is earned.
            if (Ring != null) Ring.fillAmount = Earned ? 1f : 1f - t;
            if (Progress != null) Progress.fillAmount = t;
            if (Runner != null)
            {
                // The horse gallops across the clip, bobbing with its stride.
                Runner.anchoredPosition = new Vector2(-330f + 660f * t, RunnerY - 14f * MathF.Abs(MathF.Sin(Elapsed * 9f)));
            }
            for (int i = 0; i < Clouds.Length; i++)
            {
                var cloud = Clouds[i];
                if (cloud == null) continue;
                // Clouds drift back past the galloping horse, wrapping round the clip.
                float x = 960f - ((Elapsed * 70f + i * 330f) % 1120f);
                cloud.anchoredPosition = new Vector2(x, 150f + 55f * (i % 2));
            }
            if (!Earned && left <= 1e-4f)
            {
                Earned = true;
                Countdown.text = "";
                if (Ring != null) Ring.fillAmount = 1f;
                Done?.Object.SetActive(true);
                if (Status != null) Status.text = "Reward earned!";
                CloseCaption.text = "COLLECT";
                if (Close.Image != null) Close.Image.picture = "button_green";
                ((RewardedAd)Ad).RaiseEarned();
            }
        }
        else
        {
            bool closable = Closable;
            Close.interactable = closable;
            if (closable) CloseCaption.text = "CLOSE  X";
        }
        if (second != _shownSecond && !Earned)
        {
            _shownSecond = second;
            if (second > 0)
            {
                string n = second.ToString(CultureInfo.InvariantCulture);
                Countdown.text = Ad.Rewarded ? n : "CLOSE IN " + n;
                if (Ad.Rewarded && Status != null) Status.text = "Reward in " + n + " s";
            }
            else Countdown.text = "";
        }
    }
}
