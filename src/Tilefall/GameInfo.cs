namespace Tilefall; public static class GameInfo { public const string Title = "Tilefall"; }
