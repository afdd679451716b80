/*
 * Walks the push-permission prompt through one scene: closed after the load and after the first
 * touch, opened by hand, closed by each button, and gone when the scene is loaded again. The
 * panel's visibility and the static IsActive must agree at each of these steps.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>The push-permission prompt: closed in the game scene, opened only from here, closed by either button.</summary>
public sealed class PushPromptTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _opened = new();

    public PushPromptTests() => Application.UrlOpener = _opened.Add;

    public void Dispose() => _game.Dispose();

    private void Press(Transform t)
    {
        // The tap goes to a place on the screen, so a hidden button has to be caught here.
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        _game.Host.TapCentre(t);
        _game.Host.Step();
    }

    [Fact]
    public void Nothing_opens_the_prompt_and_either_button_closes_it_asking_nothing()
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        _game.StartGameScene();
        _game.Host.RunSeconds(1f);
        var prompt = EngineObject.FindObjectOfType<OneSignalPermissionPromt>()!;
        Assert.NotNull(prompt.GetComponent<OneSignalInitializer>());
        var panel = prompt.mainPanel!;
        Assert.False(panel.activeInHierarchy);
        Assert.False(OneSignalPermissionPromt.IsActive);
        // Starting play is the moment a prompt might appear, so it is checked again two seconds
        // later.
        _game.PressToStart();
        _game.Host.PointerUp();
        _game.Host.RunSeconds(2f);
        Assert.False(panel.activeInHierarchy);

        foreach (var answer in new[] { "Allow", "Dismiss" })
        {
            prompt.ToggleMainPanel(true);
            _game.Host.Step();
            Assert.True(OneSignalPermissionPromt.IsActive);
            var button = panel.transform.Find("Card/" + answer)!;
            Press(button);
            Assert.False(panel.activeInHierarchy, answer + " left the prompt open");
            Assert.False(OneSignalPermissionPromt.IsActive);
        }
        // Neither answer may open an address, schedule a notification or log an error.
        Assert.Empty(_opened);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Empty(_game.Errors);

        // Open when its scene goes, the prompt is no longer on screen.
        prompt.ToggleMainPanel(true);
        // IsActive is static and outlives the scene's objects, so it has to be cleared when they
        // go.
        _game.World.Scenes.LoadScene(GameBoot.GameScene);
        _game.Host.Step(2);
        Assert.False(OneSignalPermissionPromt.IsActive);
    }
}
