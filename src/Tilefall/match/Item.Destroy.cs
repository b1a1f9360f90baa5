using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// Destroying a piece: its animation and effect, score, goals, obstacle damage, its own special effect,
// and the special piece a marked piece leaves behind.
public partial class Item
{
    /// <summary>Seconds a time piece (one marked "5sec") gives back when it goes during play.</summary>
    public const int TimePieceSeconds = 5;

    /// <summary>
    /// Frees the cell at once and runs the destroy routine up to its first wait: striped pieces, colour bombs and
    /// ingredients finish inside this call (with every chain they start); plain pieces and packages go on later.
    /// Does nothing on a piece already being destroyed.
    /// </summary>
    public void DestroyItem(bool showScore = false, string anim_name = "", bool explEffect = false)
    {
        if (destroying || !gameObject.Alive() || gameObject.IsDestroying) return;
        destroying = true;
        if (square != null && square.item == this) square.item = null;
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        StartCoroutine(DestroyCor(showScore, anim_name, explEffect));
    }

    public IEnumerator DestroyCor(bool showScore, string anim_name, bool explEffect)
    {
        var lm = LM;
        var sounds = SoundBase.Instance;
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                PlayDestroyAnimation("destroy");
                break;
            case ItemsTypes.PACKAGE:
                PlayDestroyAnimation("destroy");
                yield return new WaitForSeconds(0.1f);
                var firework = GameObject.Instantiate(Templates.Firework, transform.position);
                if (COLOR >= 0 && COLOR < lm.scoresColors.Length && firework.GetComponent<Firework>() is { } fw)
                    fw.startColor = lm.scoresColors[COLOR];
                EngineObject.Destroy(firework, 1f);
                break;
            case ItemsTypes.NONE:
                PlayDestroyAnimation("destroy");
                var expl = lm.GetExplFromPool();
                if (expl != null)
                {
                    var hook = expl.GetComponent<ItemAnimEvents>();
                    if (hook != null) hook.item = this;
                    expl.transform.localScale = new Vector3(0.5f, 0.5f, 1);
                    expl.transform.position = transform.position;
                    expl.GetComponent<Animator>()?.SetInteger("color", COLOR);
                    if (sounds != null) sounds.PlayRandom(sounds.destroy);
                }
                if (explEffect)
                {
                    var replace = GameObject.Instantiate(Templates.Replace, transform.position);
                    EngineObject.Destroy(replace, 1f);
                }
                break;
        }

        var bonus = transform.Find("5sec");
        if (lm.limitType == LIMIT.TIME && bonus != null)
        {
            var size = bonus.lossyScale;
            bonus.SetParent(null);
            bonus.localScale = size;
            EffectTemplates.PlayFiveSecFly(bonus.gameObject);
            EngineObject.Destroy(bonus.gameObject, 1f);
            if (lm.gameStatus == GameState.Playing) LevelManager.Session.AddLimit(TimePieceSeconds);
        }

        if (showScore) lm.PopupScore(lm.scoreForItem, transform.position, COLOR);
        lm.CheckCollectedTarget(gameObject);

        while (currentType == ItemsTypes.NONE && !animationFinished) yield return WaitForFixedUpdate.Instance;

        square.DestroyBlock();

        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
                DestroyVertical();
                break;
            case ItemsTypes.HORIZONTAL_STRIPPED:
                DestroyHorizontal();
                break;
            case ItemsTypes.PACKAGE:
                DestroyPackage();
                break;
            case ItemsTypes.BOMB:
                if (lm.gameStatus == GameState.PreWinAnimations && lm.GetRandomItems(1) is [var other]) CheckChocoBomb(this, other);
                break;
        }

        if (NextType != ItemsTypes.NONE)
        {
            var special = square.GenItem(true);
            if (special != null)
            {
                special.NextType = NextType;
                special.SetColor(COLOR);
                special.ChangeType();
            }
        }

        EngineObject.Destroy(gameObject);
    }

    /// <summary>Sets the animator trigger; the piece's own destroy clip ends with the end-of-animation report.</summary>
    public void PlayDestroyAnimation(string anim_name)
    {
        if (anim == null) return;
        anim.SetTrigger(anim_name);
        // Held as a flag too, so a trigger fired later on a dying piece cannot lead it out of its destroy clip.
        anim.SetBool(PieceDestroyAnimations.DyingFlag, true);
    }

    public void SetAnimationDestroyingFinished() => animationFinished = true;

    public void DestroyHorizontal() => DestroyLine(true);

    public void DestroyVertical() => DestroyLine(false);

    /// <summary>The striped piece's row (or column): the pieces it hits, then the obstacles still standing on it.</summary>
    void DestroyLine(bool horizontal)
    {
        var lm = LM;
        var sounds = SoundBase.Instance;
        sounds?.PlayOneShot(sounds.strippedExplosion);
        lm.StrippedShow(gameObject, horizontal);
        var at = new Cell(square.col, square.row);
        foreach (var piece in lm.PiecesOn(DestroyPlanner.Line(lm.BoardModel(), at, horizontal)))
            if (piece.Alive()) piece.DestroyItem(true, "", false);
        // Read after the pieces: a striped piece among them may already have knocked a block down.
        foreach (var cell in DestroyPlanner.LineObstacles(lm.BoardModel(), at, horizontal)) lm.SquareOf(cell)!.LoseLayer();
    }

    /// <summary>The 3 × 3 block around the package (clamped at the rim), then the package itself without a second blast.</summary>
    public void DestroyPackage()
    {
        var lm = LM;
        var sounds = SoundBase.Instance;
        sounds?.PlayOneShot(sounds.destroyPackage);
        foreach (var piece in lm.PiecesOn(DestroyPlanner.Block(lm.BoardModel(), new Cell(square.col, square.row))))
            if (piece.Alive()) piece.DestroyItem(true, "destroy_package", false);
        sounds?.PlayOneShot(sounds.explosion);
        // debugType too: otherwise the kind synchronisation would turn it back into a package and blow it again.
        currentType = debugType = ItemsTypes.NONE;
        DestroyItem(true, "", false);
    }

    /// <summary>
    /// Every piece of colour <paramref name="p"/>, whatever its kind; does not use this piece. Taken from every piece in
    /// the scene, in the order they were made, as the colour bomb always has: the order its chains go off in.
    /// </summary>
    public void DestroyColor(int p)
    {
        var sounds = SoundBase.Instance;
        sounds?.PlayOneShot(sounds.colorBombExpl);
        foreach (var piece in LevelManager.THIS.ActivePieces())
            if (piece.color == p) piece.DestroyItem(true, "", true);
    }

    /// <summary>Quiet removal for regeneration: no score, no goal, no obstacle damage, never marked as destroying.</summary>
    public void SmoothDestroy() => StartCoroutine(SmoothDestroyCor());

    public IEnumerator SmoothDestroyCor()
    {
        if (square != null && square.item == this) square.item = null;
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        anim?.SetTrigger("disAppear");
        yield return new WaitForSeconds(1f);
        EngineObject.Destroy(gameObject);
    }
}
