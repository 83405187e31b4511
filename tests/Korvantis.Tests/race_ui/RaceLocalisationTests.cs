/*
 * Loads the real race scene after a scene that holds the language manager, then compares captions
 * with the expected words for each saved language number. The order matters: settings are saved
 * first, the manager's scene runs a frame, and only then is the race loaded, so its texts are
 * built with the language already chosen. A null in a data row skips that caption.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.RaceUi;

/// <summary>The race interface in the language the menu chose: panel texts, texts code writes, and the driving pads.</summary>
public class RaceLocalisationTests
{
    /// <summary>
    /// Looks among inactive children too, so captions on hidden panels can be read; a button
    /// without a text fails the test.
    /// </summary>
    private static string Caption(GameObject? button) => button!.GetComponentInChildren<Text>(true)!.text;

    [Theory]
    [InlineData(1, "START", "PAUSED", "MUSIC ON", "REVIVE  •  500 COINS", "HANDBRAKE", "GOOD AIR TIME")]
    [InlineData(3, "STARTEN", "PAUSE", "MUSIK AN", "WEITERFAHREN  •  500 MÜNZEN", "HANDBREMSE", null)]
    [InlineData(0, "COMMENCER", null, null, "REPARTIR  •  500 PIÈCES", "FREIN À MAIN", null)]
    [InlineData(2, null, null, null, "CONTINUAR  •  500 MONEDAS", "FRENO DE MANO", null)]
    public void The_race_speaks_the_selected_language(int language, string? start, string? paused, string? music, string pay, string handbrake, string? airStatus)
    {
        using var g = new GameFixture();
        g.Store.SetInt(SavedKeys.Language, language);
        // Music is saved as on because the expected caption is the "on" form of the button.
        g.Store.SetFloat(SavedKeys.Music, 1f);
        // the menu's language manager, which stays across scene loads
        g.World.Scenes.Register("menu_stand_in", _ => new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>());
        g.World.Scenes.Load("menu_stand_in");
        g.Host.RunFrames(1);
        GameManager.level_no = 1;
        g.World.Scenes.Load(RaceScene.Name);
        g.Host.RunFrames(2);

        var starter = g.Find<game_starter>();
        var gui = g.Find<InGameGUI>();
        if (start is not null) Assert.Equal(start, Caption(starter.start_panel!.transform.Find("card/start_btn")!.gameObject));
        gui.pause_panel!.SetActive(true);
        var card = gui.pause_panel.transform.Find("Card")!;
        if (paused is not null) Assert.Equal(paused, card.Find("Heading")!.gameObject.GetComponent<Text>()!.text);
        if (music is not null) Assert.Equal(music, Caption(card.Find("music_btn")!.gameObject));
        Assert.Equal(pay, Caption(gui.buy_LifeContent!.transform.Find("pay_btn")!.gameObject));
        // Hidden pads are included, since the handbrake need not be visible under the scheme in
        // use.
        var pads = GameObject.FindWithTag(Korvantis.Platform.Controls.MobileControls.Tag)!.GetComponentsInChildren<Text>(true);
        Assert.Contains(pads, t => t.text == handbrake);
        if (airStatus is not null)
        {
            // The status is written by code at run time, unlike the panel captions, so it needs
            // its own call to show that it is translated too.
            gui.Update_AirTime(500);
            Assert.Equal(airStatus, gui.AirTime_StatusText!.text);
        }
    }
}
