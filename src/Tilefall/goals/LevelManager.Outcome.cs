using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// Goals reached or not: star thresholds, collected pieces flying to their goal, win and loss, the pre-win show.
public partial class LevelManager
{
    static readonly WaitForSeconds Wait03 = new(0.3f), Wait04 = new(0.4f), Wait1 = new(1f);
    /// <summary>Stars earned in the level in play.</summary>
    public int stars => Session.Stars;
    public GameObject? star1Anim { get => view.star1Anim; set => view.star1Anim = value; }
    public GameObject? star2Anim { get => view.star2Anim; set => view.star2Anim = value; }
    public GameObject? star3Anim { get => view.star3Anim; set => view.star3Anim = value; }
    public AudioSource? audioData { get => view.audioData; set => view.audioData = value; }


    public void CheckStars()
    {
        if (Score >= star1) Session.EarnStars(1);
        if (Score >= star2) Session.EarnStars(2);
        if (Score >= star3) Session.EarnStars(3);
        ShowStar(star1, star1Anim);
        ShowStar(star2, star2Anim);
        ShowStar(star3, star3Anim);
    }

    static void ShowStar(int threshold, GameObject? indicator)
    {
        if (Score < threshold || indicator == null) return;
        if (!indicator.activeSelf) SoundBase.Instance?.PlayOneShot(SoundBase.Instance.getStarIngr);
        indicator.SetActive(true);
    }

    /// <summary>The fraction of the score bar: the score over the third threshold (0 when there is none).</summary>
    public float BarFraction()
    {
        // A level without a third threshold would divide by zero; its bar stays empty.
        if (star1 <= 0 || star3 <= 0) return 0f;
        float s1 = star1, s3 = star3;
        return (Score * 100f / (s1 / (s1 * 100f / s3) * 100f)) / 100f;
    }

    public void CheckWinLose()
    {
        if (Limit <= 0)
        {
            Session.EndLimit();
            // Done goals win whatever the score, on the last move as before it.
            gameStatus = targetObject.Any(t => !t.Done()) ? GameState.PreFailed : GameState.PreWinAnimations;
            return;
        }
        if (targetObject.All(t => t.Done())) gameStatus = GameState.PreWinAnimations;
    }

    /// <summary>
    /// A win's record: the gems of stars the level never had before, then its best stars and score, in one save, so
    /// a crash between them can neither lose the gems nor pay them twice.
    /// </summary>
    void StoreWin()
    {
        var profile = Profile.Current;
        using (profile.OneSave())
        {
            Session.SetGemsEarned(profile.PayForStars(currentLevel, stars));
            var starsKey = StoredKeys.Stars(currentLevel);
            if (starsKey.Get() < stars) starsKey.Set(stars);
            var scoreKey = StoredKeys.Score(currentLevel);
            if (Score > scoreKey.Get()) scoreKey.Set(Score);
            profile.Save();
        }
    }

    void AnimateCollectedItem(GameObject item, GameObject? display)
    {
        var from = item.transform.position;
        var flyer = new GameObject("collected");
        flyer.transform.position = from;
        flyer.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var sr = flyer.AddComponent<SpriteRenderer>();
        var source = item.GetComponent<SpriteRenderer>() ?? item.GetComponentInChildren<SpriteRenderer>(true);
        sr.sprite = source?.sprite;
        sr.size = source?.size;
        sr.sortingLayerName = SortingLayerNames.UI;
        sr.sortingOrder = 1;
        var target = display != null ? DisplayWorldPosition(display) : new Vector2(from.X, from.Y + 8);
        StartCoroutine(StartAnimateIngredient(flyer, target));
    }

    static Vector2 DisplayWorldPosition(GameObject display)
    {
        var rect = display.GetComponent<RectTransform>()?.ScreenRect();
        var cam = Camera.main;
        if (rect == null || cam == null) return new Vector2(display.transform.position.X, display.transform.position.Y);
        var w = cam.ScreenToWorldPoint(rect.Value.topLeft + rect.Value.size / 2);
        return new Vector2(w.X, w.Y);
    }

    public IEnumerator StartAnimateIngredient(GameObject item, Vector2 pos)
    {
        ingredientFly = true;
        var start = item.transform.position;
        var x = AnimationCurve.EaseKeys((0f, start.X), (0.4f, pos.X));
        var y = AnimationCurve.SmoothKeys((0f, start.Y), (0.2f, start.Y + Rand.Range(-2f, 0.5f)), (0.5f, pos.Y));
        float speed = Rand.Range(0.4f, 0.6f);
        float startTime = Time.time;
        while (true)
        {
            float d = (Time.time - startTime) * speed;
            item.transform.position = new Vector3(x.Evaluate(d), y.Evaluate(d), 0);
            item.transform.rotation += 1000f * Time.deltaTime;
            if (d >= 0.5f) break;
            yield return WaitForFixedUpdate.Instance;
        }
        EngineObject.Destroy(item);
        if (gameStatus == GameState.Playing && !AnyIngredientFalling()) CheckWinLose();
        ingredientFly = false;
    }

    bool AnyIngredientFalling()
    {
        foreach (var it in GetItems())
            if (it != null && it.currentType == ItemsTypes.INGREDIENT && it.falling) return true;
        return false;
    }

    /// <summary>
    /// Rounds the pre-win show runs at most, one special piece set off per round, and the seconds after which
    /// it starts no new one. Usual shows take 2 to 10 rounds and under 20 s, since striped lines set each other
    /// off; on a three-colour board the cascades can make new specials for ever.
    /// </summary>
    public const int MaxPreWinRounds = 20;
    public const float MaxPreWinSeconds = 30f;

    /// <summary>Seconds the show waits at most for the board to come to rest before it declares the win.</summary>
    public const float MaxPreWinSettleSeconds = 10f;

    Vector3 BoardCentre()
    {
        var cell = GetSquare(maxCols / 2, maxRows / 2, true);
        return cell != null ? cell.transform.position : GameField.transform.position;
    }

    /// <summary>Rounds of the running (or last) pre-win show.</summary>
    internal int preWinRounds;

    IEnumerator PreWinAnimationsCor()
    {
        var label = Level?.transform.Find("Canvas/CompleteLabel")?.gameObject;
        label?.SetActive(true);
        yield return Wait1;

        int n = limitType == LIMIT.MOVES ? Limit : 8;
        n = Math.Clamp(n, 0, 15);
        foreach (var piece in GetRandomItems(n))
        {
            if (limitType == LIMIT.MOVES) Session.SpendMove();
            if (piece.IsDestroyed || piece.destroying) continue;
            piece.NextType = Rand.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
            piece.ChangeType();
            yield return Wait05;
        }
        yield return Wait03;

        preWinRounds = 0;
        float showStart = Time.time;
        while (gameStatus != GameState.Win)
        {
            var extras = GetAllExtaItems();
            if (extras.Count == 0) break;
            if (preWinRounds == MaxPreWinRounds || Time.time - showStart >= MaxPreWinSeconds)
            {
                // With few colours the cascades keep making specials; the level is won with the score so far.
                Debug.Log($"Pre-win show ends after {preWinRounds} rounds with {extras.Count} special pieces left.");
                break;
            }
            preWinRounds++;
            extras[0].DestroyItem(false, "", false);
            DragBlocked = true;
            yield return Wait01;
            FindMatches();
            yield return Wait1;
            while (DragBlocked && Time.time - showStart < MaxPreWinSeconds) yield return WaitForFixedUpdate.Instance;
        }
        yield return Wait1;

        // The cascades of the show do not wait for falling pieces, so one can end before a line has landed; nothing
        // else would clear that line. The show clears it itself, and ends in bounded time whatever the board.
        float settleStart = Time.time;
        while (DragBlocked || GetMatches(FindSeparating.NONE, 3).Count > 0)
        {
            if (Time.time - settleStart >= MaxPreWinSettleSeconds)
            {
                Debug.Log($"Pre-win show ends with the board still moving after {MaxPreWinSettleSeconds:0} s.");
                break;
            }
            if (!DragBlocked && CascadesRunning == 0)
            {
                DragBlocked = true;
                FindMatches();
            }
            yield return Wait02;
        }

        // What is left of the limit counts down on the display into points, so no move or second is left over.
        bool moves = limitType == LIMIT.MOVES;
        int step = moves ? 1 : SpareLimit.SecondsStep;
        while (Limit > 0)
        {
            int taken = Math.Min(step, Limit);
            Session.CashLimit(taken);
            PopupScore(taken * (moves ? SpareLimit.MovePoints : SpareLimit.SecondPoints), BoardCentre(), -1);
            yield return SpareLimit.Step;
        }

        label?.SetActive(false);
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.complete, 0);
        audioData?.Pause();
        dera?.Play();
        yield return Wait04;
        // A win keeps at least one star whatever the score: a level's stars open the next, and a won level that
        // left it shut could not be got past.
        Session.EarnStars(1);
        gameStatus = GameState.Win;
    }
}

/// <summary>
/// What a win's moves or seconds left are worth once the winning show is over: a move about what a striped piece
/// clears; a timed level's seconds count down <see cref="SecondsStep"/> at a time.
/// </summary>
public static class SpareLimit
{
    public const int MovePoints = 100, SecondPoints = 10, SecondsStep = 5;

    /// <summary>Game time between two steps of the count-down.</summary>
    public static readonly WaitForSeconds Step = new(0.1f);
}
