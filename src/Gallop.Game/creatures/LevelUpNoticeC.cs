using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Marks the rider's level-up: <see cref="notice"/> shows the new level and health for <see cref="showFor"/>
/// seconds, a burst of <see cref="sparkle"/> goes up round the rider and <see cref="sound"/> plays. Without it a
/// level came and went with only the badge's number changing.
/// </summary>
public sealed class LevelUpNoticeC : Component
{
    public SceneObject? notice;
    public UiText? title;
    public UiText? hint;
    public SceneObject? sparkle;
    public AudioClip? sound;
    public float showFor = 2.5f;

    private CharacterStatusC? _status;
    private float _left;

    protected override void OnStarted()
    {
        _status = GetComponent<CharacterStatusC>();
        if (_status != null) _status.LevelUp += Raised;
        notice?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_status != null) _status.LevelUp -= Raised;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) notice?.SetActive(false);
    }

    private void Raised(CharacterStatusC s)
    {
        var inv = CultureInfo.InvariantCulture;
        if (title != null) title.text = "LEVEL " + s.level.ToString(inv) + "!";
        if (hint != null) hint.text = "Health up to " + s.maxHealth.ToString(inv) + ", and all of it back";
        notice?.SetActive(true);
        _left = showFor;
        if (sparkle != null) Instantiate(sparkle, Transform.Position + new System.Numerics.Vector3(0, 1f, 0), sparkle.Transform.Rotation);
        if (sound != null) GetComponent<AudioSource>()?.PlayOneShot(sound);
        Log("Rider reached level " + s.level.ToString(inv));
    }
}
