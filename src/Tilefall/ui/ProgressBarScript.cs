using Tilefall.Engine;

namespace Tilefall;

/// <summary>The score bar: its fill follows the score against the third star's threshold, with a marker per star.</summary>
public class ProgressBarScript : Behaviour
{
    sealed class Shared { public ProgressBarScript? Instance; }
    static readonly WorldLocal<Shared> Local = new();
    public static ProgressBarScript? Instance { get => Local.Value.Instance; set => Local.Value.Instance = value; }

    public UIImage? slider;
    public float maxWidth = 1;
    public GameObject?[] stars = new GameObject?[3];

    // The rules tell of a new level's thresholds and of a score change; the bar last shown answers them.
    protected override void Awake()
    {
        ScreenEvents.StarThresholdsRead += OnThresholdsRead;
        ScreenEvents.ScoreChanged += OnScoreChanged;
    }

    protected override void OnDestroy()
    {
        ScreenEvents.StarThresholdsRead -= OnThresholdsRead;
        ScreenEvents.ScoreChanged -= OnScoreChanged;
    }

    void OnThresholdsRead()
    {
        if (Instance == this) InitBar();
    }

    void OnScoreChanged()
    {
        if (Instance == this) UpdateDisplay();
    }

    protected override void OnEnable()
    {
        Instance = this;
        maxWidth = 1;
        UpdateDisplay(0);
        PlaceMarkers();
    }

    /// <summary>An empty bar and the markers at the level's thresholds (the loader calls this after reading them).</summary>
    public void InitBar()
    {
        UpdateDisplay(0);
        PlaceMarkers();
    }

    public void UpdateDisplay(float x)
    {
        if (slider != null) slider.fillAmount = Math.Min(maxWidth * x, maxWidth);
    }

    /// <summary>The fill for the score as it stands.</summary>
    public void UpdateDisplay() => UpdateDisplay(LevelManager.THIS.BarFraction());

    void PlaceMarkers()
    {
        var lm = LevelManager.THIS;
        var rt = GetComponent<RectTransform>();
        if (lm == null || rt == null) return;
        float w = rt.sizeDelta.X;
        int[] thresholds = { lm.star1, lm.star2 };
        for (int k = 0; k < 3; k++)
        {
            var marker = stars[k];
            if (marker == null) continue;
            if (k < 2 && lm.star3 > 0)
            {
                int p = thresholds[k] * 100 / lm.star3;
                var m = marker.GetComponent<RectTransform>()!;
                m.anchoredPosition = new Vector2(w * p / 100 - w / 2, m.anchoredPosition.Y);
            }
            if (marker.transform.childCount > 0) marker.transform.GetChild(0).gameObject.SetActive(false);
        }
    }
}
