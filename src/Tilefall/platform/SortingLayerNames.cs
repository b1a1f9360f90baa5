/*
 * Keeps the drawing layer names as constants and registers them with the engine in one call.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>World drawing layers, back to front.</summary>
public static class SortingLayerNames
{
    public const string Background = "Background";
    public const string Board = "Board";
    public const string Items = "Items";
    public const string Effects = "Effects";
    public const string Overlay = "Overlay";
    public const string UI = "UI";

    /// <summary>
    /// A new layer must also be passed here, at its back-to-front place.
    /// </summary>
    public static void Install() => SortingLayers.Define(Background, Board, Items, Effects, Overlay, UI);
}
