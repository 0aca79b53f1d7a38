using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A creature's health bar: a filled image that slides toward its health while it is hurt.</summary>
public sealed class HealthBar1 : Component
{
    public UiText? NameText;
    public UiImage? _healthSlider;
    public int _currentHealth;
    public float _maxHealth;

    private CharacterStatusC? _status;

    protected override void OnStarted()
    {
        _status = GetComponent<CharacterStatusC>() ?? GetComponentInParent<CharacterStatusC>();
        if (_status != null) _maxHealth = _status.maxHealth;
        if (NameText != null) NameText.text = (_status?.Object ?? Object).Name;
    }

    protected override void OnFrame()
    {
        if (_status == null || _healthSlider == null || _maxHealth <= 0f) return;
        // At full health the bar is left alone: a creature healed back to full keeps its last fill.
        if (_status.health >= _maxHealth) return;
        _currentHealth = _status.health;
        _healthSlider.fillAmount = MathX.Lerp(_healthSlider.fillAmount, _currentHealth / _maxHealth, Time.FixedDeltaTime * 2.5f);
    }
}
