namespace Tilefall.Engine; public static class EngineInfo { public const string Name = "Tilefall.Engine"; }
