using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The level's display objects that the controller shows, hides or plays, as the scene sets them: what is hidden every
/// frame, the goal rows, the star indicators, the praise words and how long one shows, the goal pictures and texts.
/// </summary>
public sealed class LevelView
{
    public GameObject? rohide;
    public GameObject? lifeg;
    public GameObject? geng;
    public GameObject? preplay;
    public AudioSource? dera;
    public GameObject? ingrObject;
    public GameObject? blocksObject;
    public GameObject? scoreTargetObject;
    public Sprite?[] ingrediendSprites = Array.Empty<Sprite?>();
    public string[] targetDiscriptions = Array.Empty<string>();
    public GameObject? star1Anim;
    public GameObject? star2Anim;
    public GameObject? star3Anim;
    public AudioSource? audioData;
    public GameObject?[] gratzWords = Array.Empty<GameObject?>();
    public float praiseSeconds = 1.2f;
}
