namespace Tilefall.Tests; public class SmokeTests { [Fact] public void Builds() => Assert.Equal("Tilefall", Tilefall.GameInfo.Title); }
