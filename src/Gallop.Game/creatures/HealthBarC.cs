using System.Globalization;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// The player's frame with health, mana and experience bars, the level and the value texts, drawn in the
/// immediate-mode GUI at positions given for a 1280 × 720 screen and scaled with the window like the rest of the UI.
/// </summary>
public sealed class HealthBarC : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public string maxHpBar = "panel_dark", hpBar = "bar_fill", mpBar = "bar_fill", expBar = "bar_fill";
    public Vector4 hpColor = new(0.90f, 0.22f, 0.20f, 1f), mpColor = new(0.25f, 0.52f, 0.98f, 1f), expColor = new(1f, 0.80f, 0.20f, 1f);
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public float maxHpBarWidth = 310f, maxHpBarHeigh = 115f;
    public float barHeight = 19f;
    public float expBarHeight = 8f;
    public float barMultiply = 1.6f;
    public GuiStyle? textStyle, hpTextStyle;
    /// <summary>Small captions beside the bars ("HP", "MP", "XP") and over the level; none when unset.</summary>
    public GuiStyle? captionStyle;
    /// <summary>A badge drawn behind the level number; none when unset.</summary>
    public string? levelBadge;
    public Vector4 levelBadgeColor = new(0.12f, 0.14f, 0.25f, 1f);
    public SceneObject? player;
    public float hptext = 100f;

    private CharacterStatusC? _status;
    private string _hp = "", _mp = "", _level = "";
    private int _hpFor = -1, _hpMaxFor = -1, _mpMaxFor = -1, _levelFor = -1;
    private float _mpFor = -1f;

    protected override void OnCreated()
    {
        player ??= World.FindWithTag("Player");
        hptext = barMultiply * 100f;
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public static float Scale(Vector2 screen) => MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);

    /// <summary>Health bar length in reference pixels: the product in whole numbers, the division in reals.</summary>
    public float HealthWidth(CharacterStatusC s) => s.maxHealth <= 0 ? 0f : barMultiply * (s.health * 100 / (float)s.maxHealth);

    public float ManaWidth(CharacterStatusC s) => s.maxMana <= 0 ? 0f : s.mana * 100f / s.maxMana * barMultiply;

    public float ExpWidth(CharacterStatusC s) => s.maxExp <= 0 ? 0f : barMultiply * (s.exp * 100 / (float)s.maxExp);

    /// <summary>"health/maximum" as the bar shows it.</summary>
    public string HealthText
    {
        get
        {
            var s = Status();
            if (s == null) return "";
            if (s.health != _hpFor || s.maxHealth != _hpMaxFor)
            {
                _hpFor = s.health;
                _hpMaxFor = s.maxHealth;
                _hp = s.health.ToString(CultureInfo.InvariantCulture) + "/" + s.maxHealth.ToString(CultureInfo.InvariantCulture);
            }
            return _hp;
        }
    }

    protected override void OnGui(Gui gui)
    {
        var s = Status();
        if (s == null) return;
        float k = Scale(gui.ScreenSize);
        // The reference screen sits centred in a window of another shape, as the UI's does.
        var off = (gui.ScreenSize - new Vector2(ReferenceWidth, ReferenceHeight) * k) * 0.5f;
        RectF R(Vector2 at, float w, float h) => new(off.X + at.X * k, off.Y + at.Y * k, w * k, h * k);

        gui.DrawTexture(R(maxHpBarPosition, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        // Dark troughs under the bars so an emptied bar still shows its length.
        gui.DrawTexture(R(hpBarPosition, barMultiply * 100f, barHeight), "bar", new Vector4(0.1f, 0.1f, 0.14f, 0.8f));
        gui.DrawTexture(R(mpBarPosition, barMultiply * 100f, barHeight), "bar", new Vector4(0.1f, 0.1f, 0.14f, 0.8f));
        gui.DrawTexture(R(expBarPosition, barMultiply * 100f, expBarHeight), "bar", new Vector4(0.1f, 0.1f, 0.14f, 0.8f));
        gui.DrawTexture(R(hpBarPosition, HealthWidth(s), barHeight), hpBar, hpColor);
        gui.DrawTexture(R(mpBarPosition, ManaWidth(s), barHeight), mpBar, mpColor);
        gui.DrawTexture(R(expBarPosition, ExpWidth(s), expBarHeight), expBar, expColor);

        if (s.level != _levelFor) { _levelFor = s.level; _level = s.level.ToString(CultureInfo.InvariantCulture); }
        if (levelBadge != null) gui.DrawTexture(R(levelPosition - new Vector2(8, 8), 66, 66), levelBadge, levelBadgeColor);
        gui.Label(R(levelPosition, 50, 50), _level, textStyle);
        gui.Label(R(hpBarPosition, hptext, barHeight), HealthText, hpTextStyle);
        if (s.mana != _mpFor || s.maxMana != _mpMaxFor)
        {
            _mpFor = s.mana;
            _mpMaxFor = s.maxMana;
            _mp = s.mana.ToString(CultureInfo.InvariantCulture) + "/" + s.maxMana.ToString(CultureInfo.InvariantCulture);
        }
        gui.Label(R(mpBarPosition, hptext, barHeight), _mp, hpTextStyle);
        if (captionStyle == null) return;
        gui.Label(R(hpBarPosition - new Vector2(30, 0), 28, barHeight), "HP", captionStyle, hpColor);
        gui.Label(R(mpBarPosition - new Vector2(30, 0), 28, barHeight), "MP", captionStyle, mpColor);
        gui.Label(R(expBarPosition - new Vector2(30, 5), 28, expBarHeight + 10), "XP", captionStyle, expColor);
        gui.Label(R(levelPosition - new Vector2(0, 30), 50, 22), "LEVEL", captionStyle, Vector4.One);
    }

    private CharacterStatusC? Status()
    {
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        if (player == null) return null;
        if (_status == null || !_status.IsAlive || _status.Object != player) _status = player.GetComponent<CharacterStatusC>();
        return _status;
    }
}
