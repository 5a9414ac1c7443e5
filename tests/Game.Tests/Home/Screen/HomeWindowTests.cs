using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

public class HomeWindowTests
{
    [Fact]
    public void Drag_OfHalfAPage_SnapsToTheNextScreen_AndTurnsItsTabOn()
    {
        using var rig = new HomeRig();
        var home = rig.Home;
        Assert.Equal(2, home.Scroll.CurrentScreen);

        var view = home.Scroll.GetComponent<RectTransform>()!.GetScreenRect();
        rig.Drag(view.Center, -view.Width * 0.6f);
        rig.Settle();

        Assert.Equal(3, home.Scroll.CurrentScreen);
        Assert.True(home.BottomPanel.TalentToggle.IsOn);
        Assert.True(home.Talents.IsCurrent);
        Assert.False(home.Stage.IsCurrent);
    }
}
