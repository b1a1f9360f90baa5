using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Tells the player, once a session, that progress is no longer being kept (a full disk, a read-only data
/// folder): a small note over everything for a few seconds. The game plays on either way.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string Name = "SaveNotice";
    const float ShownFor = 8;

    sealed class Shared { public bool Told; }
    static readonly WorldLocal<Shared> Local = new();

    GameObject? _note;
    float _left;

    protected override void Update()
    {
        if (_note != null)
        {
            _left -= Time.unscaledDeltaTime;
            if (_left <= 0)
            {
                EngineObject.Destroy(_note);
                _note = null;
            }
            return;
        }
        if (Local.Value.Told || World.Prefs.SaveProblem is not { } problem) return;
        Local.Value.Told = true;
        _note = Build(transform, Text(problem));
        _left = ShownFor;
    }

    /// <summary>The system's reason without the file names it quotes (a probe file's name means nothing to a player).</summary>
    public static string Text(string problem)
    {
        var why = System.Text.RegularExpressions.Regex.Replace(problem, @"\s*:?\s*'[^']*'", "").Trim().TrimEnd('.');
        return $"Your progress cannot be saved ({why}). You can play on, but it may be lost when the game closes.";
    }

    static GameObject Build(Transform canvas, string text)
    {
        var note = UiKit.Node(canvas, Name, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(500, 110));
        UiKit.Image(note, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.95f), raycast: false);
        var label = UiKit.Text(note.transform, "Text", text, 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 96), UiKit.Ink, outline: 0);
        label.wrap = true;
        note.transform.SetAsLastSibling();
        return note;
    }
}
