using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class LabelImagesTests
{
    [Theory]
    [InlineData(false, 0, false, false)]   // shown this frame
    [InlineData(false, 180, false, false)] // not shown for three seconds: still kept
    [InlineData(false, 181, false, true)]  // longer: given back
    [InlineData(false, 5000, true, false)] // made ahead for a panel not shown yet: kept however long it waits
    [InlineData(true, 0, false, true)]     // its label gone with its scene: given back at once
    [InlineData(true, 0, true, true)]      // even one made ahead
    public void A_label_picture_is_given_back_once_unseen_for_three_seconds_or_at_once_when_its_label_is_gone(bool gone, int framesSinceShown, bool ahead, bool givenBack)
    {
        Assert.Equal(givenBack, LabelImages.GivenBack(gone, framesSinceShown, ahead));
    }
}
