using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>The shops' lives and gems follow the profile's change event while they show.</summary>
public class ShopLabelTests
{
    [Theory]
    [InlineData("GemsShop", "Image/Gems", "37")]
    [InlineData("BoostShop", "Image/Balance", "You have 37 gems")]
    [InlineData("LiveShop", "Image/Lifes", "4")]
    public void A_shop_shows_the_profiles_change_as_it_happens(string shop, string label, string shown)
    {
        var host = TestGame.Start(seed: 3, prefs: new MemoryPreferences());
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        Panels.Show(shop);
        host.RunFor(0.4f);

        // No frame passes between the change and the check.
        InitScript.Instance!.SetGems(37);
        InitScript.Instance!.SpendLife(1);

        Assert.Equal(shown, PanelKit.GetText(Panels.Find(shop)!, label));
        host.ThrowIfErrors();
    }
}
