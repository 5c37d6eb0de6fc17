/*
 * Checks that the race tab takes its map pictures from the content folder in force while the maps
 * are registered, and shows no picture when that folder has none.
 */
using Overtake.Game.Scenes.Run;
using Overtake.Game.Tests.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Tools;

public sealed class MapPicturesTests : GarageFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_tab_shows_each_maps_picture_and_none_for_a_map_without_one(bool pictures)
    {
        string before = ContentFolder.Root;
        // The root is static, so it is swapped only around the registration and put back in the
        // finally block. The menu then opens under the real root, so the case without pictures
        // shows that the choice is made at registration.
        ContentFolder.Root = pictures ? before : Path.Combine(DataDir, "content");
        try
        {
            MapScene.Register();
        }
        finally
        {
            ContentFolder.Root = before;
        }

        OpenMenu(Car("hatch", 0));

        for (int map = 0; map < 3; map++)
        {
            GameObject button = EngineObject.FindObjectsByType<Button>(true).Single(b => b.GameObject.Name == "Map" + map).GameObject;
            Image? picture = button.Transform.Find("Picture")?.GetComponent<Image>();
            if (!pictures)
            {
                Assert.Null(picture);
                continue;
            }

            Assert.NotNull(picture);
            Assert.Equal((1024, 1024), (picture.Sprite!.Texture.Width, picture.Sprite.Texture.Height));
            Assert.False(picture.RaycastTarget); // clicks go to the map's button
        }
    }
}
