using System.Collections;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// The loading screen: loads the game scene in the background and switches to it once
/// <see cref="loadingTime"/> has passed. The percentage follows the time, not the loading.
/// </summary>
public sealed class GameLoad : Behaviour
{
    public float loadingTime = 2.5f;
    public Label? progressText;
    public Image? progressFill;

    private float timer;
    private SceneLoadOperation? loadOperation;

    /// <summary>The background load of the game scene, once started.</summary>
    public SceneLoadOperation? LoadOperation => loadOperation;

    public float Timer => timer;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        loadOperation = Engine.LoadSceneAsync(GameScenes.Game);
        loadOperation.AllowSceneActivation = false;
        while (timer < loadingTime)
        {
            timer += Time.DeltaTime;
            var p = MathF.Round(timer / loadingTime * 100f, MidpointRounding.ToEven);
            if (p > 100f)
            {
                p = 100f;
            }

            if (progressText is not null)
            {
                progressText.Text = string.Concat(((int)p).ToString(System.Globalization.CultureInfo.InvariantCulture), "%");
            }

            if (progressFill is not null)
            {
                progressFill.FillAmount = p / 100f;
            }

            yield return null;
        }

        loadOperation.AllowSceneActivation = true;
    }
}
