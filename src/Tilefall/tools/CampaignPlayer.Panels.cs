using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

// The panels the campaign player does not know, and pressing through the real buttons.
public sealed partial class CampaignPlayer
{
    // ---- panels the player does not know ----

    IEnumerable<GameObject> OpenPanels()
    {
        foreach (var canvasName in new[] { "CanvasGlobal", "Canvas" })
        {
            var canvas = World.Find(canvasName);
            if (canvas == null) continue;
            foreach (var child in canvas.transform.Children)
                if (child.gameObject.activeSelf && child.gameObject.GetComponent<AnimationManager>() is { } m && m is not LabelPanel)
                    yield return child.gameObject;
        }
    }

    /// <summary>A panel none of the player's answers covers, once it has stayed up a while.</summary>
    GameObject? UnknownPanel()
    {
        GameObject? found = null;
        foreach (var panel in OpenPanels())
            if (!KnownPanels.Contains(panel.name)) found = panel;
        if (found == null)
        {
            _unknownPanel = null;
            return null;
        }
        if (_unknownPanel != found.name)
        {
            _unknownPanel = found.name;
            _unknownSince = Now;
            _dismissTries = 0;
        }
        return Now - _unknownSince >= UnknownPanelSeconds ? found : null;
    }

    /// <summary>The buttons that take a player on past a panel, tried in turn, then the back key.</summary>
    static readonly string[] OnwardButtons = ["Next", "Ok", "Continue", "Play", "Stay", "Close"];

    int _dismissTries;

    /// <summary>
    /// Goes on the way a player reads a panel: its forward buttons one after another (a "Next" that only turns a
    /// page gives way to the others), then the back key.
    /// </summary>
    bool Dismiss(GameObject panel)
    {
        var buttons = panel.GetComponentsInChildren<Button>(false);
        for (int n = 0; n <= OnwardButtons.Length; n++)
        {
            int at = (_dismissTries + n) % (OnwardButtons.Length + 1);
            if (at == OnwardButtons.Length)
            {
                _dismissTries = at + 1;
                _host.PressKey(Key.Escape);
                _nextAction = Now + ReactionSeconds;
                return true;
            }
            foreach (var button in buttons)
                if (button.gameObject.name == OnwardButtons[at] && Click(button.transform.Path))
                {
                    _dismissTries = at + 1;
                    return true;
                }
        }
        return false;
    }

    // ---- pressing ----

    /// <summary>A real click at a button's centre when it is up and nothing covers it; false (and no frame) otherwise.</summary>
    bool Click(string path)
    {
        var go = World.Find(path);
        if (go == null || go.GetComponent<Button>() is not { interactable: true } button) return false;
        if (go.GetComponent<RectTransform>()?.ScreenRect() is not { } rect) return false;
        var centre = rect.topLeft + rect.size / 2;
        if (World.Ui.Raycast(centre) is not { } top || !Within(top.transform, go.transform)) return false;
        bool clicked = false;
        void OnClick(Button b) { if (b == button) clicked = true; }
        World.Ui.Clicked += OnClick;
        try { _host.ClickScreen(centre); }
        finally { World.Ui.Clicked -= OnClick; }
        _nextAction = Now + ReactionSeconds;
        return clicked;
    }

    static bool Within(Transform t, Transform ancestor)
    {
        for (var at = t; at != null; at = at.parent)
            if (at == ancestor) return true;
        return false;
    }
}
