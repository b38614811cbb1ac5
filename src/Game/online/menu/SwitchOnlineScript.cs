using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The offer to go to an online game that was found while the player does something else. While it shows, game
/// time runs at a tenth of its speed and a counter runs down in real time; left alone, it says yes.
/// Yes ends a running round for the game found (the results panel then leads there) or, in the menu, shows the
/// waiting overlay with the waiting game; no ends the connection quietly.
/// </summary>
public sealed class SwitchOnlineScript : Component
{
    public float counterToStart = 5f;
    public UiLabel? CounterObj;
    public float counter;

    protected override void OnEnable()
    {
        App.Time.TimeScale = 0.1f;
        counter = counterToStart;
        StartTask(CountDown());
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.1f);
            counter -= 0.1f;
            if (CounterObj != null) CounterObj.Text = ((int)MathF.Floor(counter)).ToString(CultureInfo.InvariantCulture);
            if (counter < 0)
            {
                YesChoise();
                yield break;
            }
        }
    }

    public void YesChoise()
    {
        var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        if (gm != null)
        {
            var results = gm.FinalScoreObj?.GetComponentInChildren<RoundScoreShowScript>(includeInactive: true);
            if (results != null) results.GameFound = true;
            gm.RoundEnd();
        }
        else
        {
            Find(PlayerDataManager_script.ObjectName)?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
            Find(RabbitPopUpMainMenu.ObjectName)?.GetComponent<RabbitPopUpMainMenu>()?.StartZombiePopUp();
        }
        Close();
    }

    public void NoChoise()
    {
        var matchmaking = PhotonConnect_script.Of(App);
        if (matchmaking != null)
        {
            matchmaking.DisconectRequested_noError = true;
            matchmaking.DisConnect();
        }
        Close();
    }

    private void Close()
    {
        StopAllTasks();
        App.Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
