using Tilefall.Engine;

namespace Tilefall;

/// <summary>Relays the end of a destroy animation to the piece it belongs to (an explosion of the pool is rebound per use).</summary>
public class ItemAnimEvents : Behaviour, IAnimationEventReceiver
{
    public Item? item;

    public void SetAnimationDestroyingFinished()
    {
        if (item != null) item.SetAnimationDestroyingFinished();
    }

    public void OnAnimationEvent(string name)
    {
        if (name == nameof(SetAnimationDestroyingFinished)) SetAnimationDestroyingFinished();
    }
}

/// <summary>Tints an explosion by the animator's "color" parameter (the piece colour it was given).</summary>
public class ExplosionTint : Behaviour
{
    SpriteRenderer? _sr;
    Animator? _animator;
    int _shown = -1;

    protected override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_sr == null || _animator == null) return;
        int c = _animator.GetInteger("color");
        if (c == _shown) return;
        _shown = c;
        var fill = PieceColours.Fill;
        var tint = c >= 0 && c < fill.Length ? fill[c] : Color.White;
        _sr.color = tint.WithAlpha(_sr.color.A);
    }
}

/// <summary>The burst of a package; its start colour tints every spark.</summary>
public class Firework : Behaviour
{
    Color _startColor = Color.White;

    public Color startColor
    {
        get => _startColor;
        set
        {
            _startColor = value;
            foreach (var sr in gameObject.GetComponentsInChildren<SpriteRenderer>(true)) sr.color = value.WithAlpha(sr.color.A);
        }
    }
}
