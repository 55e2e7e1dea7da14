using System.Collections;
using System.Globalization;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Data.BarrierData;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The top of the building: the panel where the next floor is bought, or, every
/// <c>barrierStep</c> floors, the barrier that blocks the way. A barrier is opened by a paid,
/// timed process (shortened by rewarded videos or finished at once with diamonds) and then
/// tapped away. The process keeps counting while the game is closed or in the background.
/// </summary>
public sealed class BarrierController : Behaviour
{
    public const string NotEnoughDiamond = "Not Enough Diamond";
    public const string UnlockKitchenQuestion = "Do you want to unlock kitchen for <color=#00B5FFFF>{0}</color> diamonds?";
    public const string RemoveBarrierQuestion = "Do you want to remove barrier for <color=#00B5FFFF>{0}</color> diamonds?";

    public General general = new();
    public Enable enable = new();
    public Locked locked = new();
    public Process process = new();
    public Rating? rating;
    public SceneObject? unlocked;
    public SceneObject? tutorial_1;

    private bool processRunning;
    private RoutineHandle processing;
    private BarrierData? barrierData;

    /// <summary>The saved record of the next barrier (set by <see cref="Initialize"/>).</summary>
    public BarrierData? Data => barrierData;

    /// <summary>True while the countdown routine runs.</summary>
    public bool ProcessRunning => processRunning;

    private static Configuration Config => GameProcess.Instance.Configuration;

    private static int Floors => GameManager.Instance.Kitchens.Count;

    private static double Cash => GameManager.Instance.Database.cash;

    private static double IdleCash => GameManager.Instance.Database.CurrentRestaurant.idleCash;

    /// <summary>Cash price of the next floor.</summary>
    public double CashPrice => GameProcess.Instance.GetFloorPrice(Floors);

    /// <summary>Diamond price of the next floor at an idle income.</summary>
    public int DiamondPrice(double idleCash) => GameProcess.Instance.GetFloorPrice(Floors, idleCash);

    /// <summary>The cash fee that starts the barrier's process.</summary>
    public double Fee => CashPrice / Config.kitchen.unlockBarrierFactor;

    /// <summary>The configuration record of the barrier at the current floor count.</summary>
    public Configuration.Barrier Record
    {
        get
        {
            var step = Config.kitchen.barrierStep;
            var index = Math.Max(0, (Floors / step) - 1);
            var table = Config.barrier;
            return table[Math.Min(index, table.Length - 1)];
        }
    }

    /// <summary>Called once by the start-up sequence, after the managers are seated.</summary>
    public void Initialize()
    {
        var game = GameManager.Instance;
        game.OnCashChange += OnCashChange;
        game.OnIdleCashChange += OnIdleCashChange;
        WhenDestroyed(() =>
        {
            game.OnCashChange -= OnCashChange;
            game.OnIdleCashChange -= OnIdleCashChange;
        });
        barrierData = game.Database.CurrentRestaurant.barrier;
        OfflineTimeCalculate();
        Refresh();
        var firstDone = GameManager.HasCompletedTutorial(1);
        tutorial_1?.SetActive(!firstDone);
        if (!firstDone)
        {
            Tracking.Instance.Tutorial_Start();
        }
    }

    /// <summary>Takes the time away off a running process.</summary>
    public void OfflineTimeCalculate()
    {
        if (barrierData is null || barrierData.state != BarrierState.Process)
        {
            return;
        }

        // A clock moved back gives a negative time away; it must not add time to the process.
        var away = Math.Max(0, GameUtilities.DateTime.Offline(GameManager.Instance.Database.CurrentRestaurant.dateTime));
        barrierData.unlockRemaining = Math.Max(0, barrierData.unlockRemaining - away);
    }

    /// <summary>Shows the panel that applies and starts the countdown when a process runs.</summary>
    public void Refresh()
    {
        if (barrierData is null)
        {
            return;
        }

        var floors = Floors;
        var below = floors < Config.kitchen.maxFloor;
        var buy = CanBuy();
        general.barrierEnabled?.SetActive(buy);
        general.barrierDisable?.SetActive(below && !buy);
        general.roof?.SetActive(!below);
        if (!below)
        {
            return;
        }

        if (buy)
        {
            var price = CashPrice;
            SetText(enable.kitchenPriceCashText, GameUtilities.Currencies.Convert(price));
            SetLook(enable.unlockCashButton, Cash >= price);
            var idle = IdleCash;
            enable.unlockButtonDiamond?.SetActive(idle > 0);
            if (idle != 0)
            {
                SetText(enable.kitchenPriceDiamondText, DiamondPrice(idle).ToString(CultureInfo.InvariantCulture));
            }

            return;
        }

        var record = Record;
        switch (barrierData.state)
        {
            case BarrierState.Unlocked:
                locked.lockedContent?.SetActive(false);
                process.processContent?.SetActive(false);
                unlocked?.SetActive(true);
                break;
            case BarrierState.Process:
                locked.lockedContent?.SetActive(false);
                unlocked?.SetActive(false);
                process.processContent?.SetActive(true);
                SetText(process.reduceTimeText, string.Concat("-", GameUtilities.DateTime.Convert(record.reduceProcessTime)));
                if (!processRunning)
                {
                    // Show where the process stands now rather than for the frame until its first tick.
                    ProcessUpdate(record.unlockDuration > 0 ? barrierData.unlockRemaining / (float)record.unlockDuration : 0f);
                    processRunning = true;
                    processing = StartRoutine(new ProcessingIterator(ProcessDone, ProcessUpdate, barrierData, record.unlockDuration));
                }

                break;
            default:
                process.processContent?.SetActive(false);
                unlocked?.SetActive(false);
                locked.lockedContent?.SetActive(true);
                SetText(locked.barrierPriceText, GameUtilities.Currencies.Convert(Fee));
                SetText(locked.processTimeText, GameUtilities.DateTime.Convert(record.unlockDuration));
                SetLook(locked.unlockButtonImage, Cash >= Fee);
                break;
        }
    }

    /// <summary>The floor-purchase panel's cash button.</summary>
    public void UnlockKitchenWithCoin()
    {
        if (!CanBuy())
        {
            return;
        }

        var price = CashPrice;
        if (Cash < price)
        {
            return;
        }

        var game = GameManager.Instance;
        game.UnlockKitchen();
        game.SetCash(-price);
        if (!GameManager.HasCompletedTutorial(1))
        {
            GameManager.CompleteTutorial(1);
            tutorial_1?.SetActive(false);
        }
    }

    /// <summary>The floor-purchase panel's diamond button: asks first.</summary>
    public void UnlockKitchenWithDiamond()
    {
        var price = DiamondPrice(IdleCash);
        if (GameManager.Instance.Database.diamond < price)
        {
            NotEnoughDiamonds();
            return;
        }

        Notification.Instance.Confirm(
            () =>
            {
                // The panel may have changed while the question was open.
                if (!CanBuy() || GameManager.Instance.Database.diamond < price)
                {
                    return;
                }

                GameManager.Instance.UnlockKitchen();
                GameManager.Instance.SetDiamond(-price);
            },
            string.Format(CultureInfo.InvariantCulture, UnlockKitchenQuestion, price));
    }

    /// <summary>The barrier's start button: pays the fee and starts the process.</summary>
    public void StartProcess()
    {
        if (barrierData is null || barrierData.state != BarrierState.Locked || CanBuy() || Floors >= Config.kitchen.maxFloor)
        {
            return;
        }

        var fee = Fee;
        if (Cash < fee)
        {
            return;
        }

        GameManager.Instance.SetCash(-fee);
        barrierData.state = BarrierState.Process;
        barrierData.unlockRemaining = Record.unlockDuration;
        Refresh();
    }

    /// <summary>The process panel's video button: one video takes <c>reduceProcessTime</c> off.</summary>
    public void ReduceProcess()
    {
        RewardedVideo.Show(() =>
        {
            // The countdown may have ended (or diamonds finished it) while the video played.
            if (barrierData is null || barrierData.state != BarrierState.Process)
            {
                return;
            }

            barrierData.unlockRemaining = Math.Max(0, barrierData.unlockRemaining - Record.reduceProcessTime);
            SetText(process.remainingText, GameUtilities.DateTime.Convert(barrierData.unlockRemaining));
            if (barrierData.unlockRemaining == 0)
            {
                StopRoutine(processing);
                ProcessDone();
            }
        });
    }

    /// <summary>The process panel's diamond button: finishes the process now, after asking.</summary>
    public void UnlockBarrierWithDiamond()
    {
        if (barrierData is null || barrierData.state != BarrierState.Process)
        {
            return;
        }

        var record = Record;
        var cost = (int)MathF.Ceiling(barrierData.unlockRemaining / (float)record.unlockDuration * record.diamondToUnlock);
        if (GameManager.Instance.Database.diamond < cost)
        {
            NotEnoughDiamonds();
            return;
        }

        Notification.Instance.Confirm(
            () =>
            {
                // The countdown keeps running behind the question and may have ended meanwhile.
                if (barrierData.state != BarrierState.Process || GameManager.Instance.Database.diamond < cost)
                {
                    return;
                }

                GameManager.Instance.SetDiamond(-cost);
                StopRoutine(processing);
                ProcessDone();
            },
            string.Format(CultureInfo.InvariantCulture, RemoveBarrierQuestion, cost));
    }

    /// <summary>The opened barrier: clears it and brings back the floor-purchase panel.</summary>
    public void UnlockBarrierFinal()
    {
        if (barrierData is null || barrierData.state != BarrierState.Unlocked)
        {
            return;
        }

        barrierData.state = BarrierState.Locked;
        unlocked?.SetActive(false);
        Refresh();
        if (barrierData.nextBarrierFloor == 2 * Config.kitchen.barrierStep)
        {
            rating?.Show(true);
        }
    }

    /// <summary>Follows the cash: the looks of the buttons that cost cash.</summary>
    public void OnCashChange(double cash)
    {
        if (general.barrierEnabled is not null && general.barrierEnabled.ActiveSelf)
        {
            SetLook(enable.unlockCashButton, cash >= CashPrice);
        }
        else if (general.barrierDisable is not null && general.barrierDisable.ActiveSelf && barrierData?.state == BarrierState.Locked)
        {
            SetLook(locked.unlockButtonImage, cash >= Fee);
        }
    }

    /// <summary>Follows the idle income: the floor's diamond price.</summary>
    public void OnIdleCashChange(double idleCash)
    {
        if (general.barrierEnabled is null || !general.barrierEnabled.ActiveSelf)
        {
            return;
        }

        enable.unlockButtonDiamond?.SetActive(idleCash > 0);
        SetText(enable.kitchenPriceDiamondText, DiamondPrice(idleCash).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The countdown's progress: time left, the diamond price of finishing now, the bar.</summary>
    public void ProcessUpdate(float progression)
    {
        if (barrierData is null)
        {
            return;
        }

        LabelText.Duration(process.remainingText, barrierData.unlockRemaining);
        LabelText.Number(process.diamondText, (int)MathF.Ceiling(Record.diamondToUnlock * progression));
        if (process.processFillBar is not null)
        {
            process.processFillBar.FillAmount = progression;
        }
    }

    /// <summary>The process is over: the barrier opens and the next one moves up by one step.</summary>
    public void ProcessDone()
    {
        if (barrierData is null)
        {
            return;
        }

        barrierData.nextBarrierFloor += Config.kitchen.barrierStep;
        barrierData.state = BarrierState.Unlocked;
        processRunning = false;
        Refresh();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus && barrierData is not null)
        {
            OfflineTimeCalculate();
        }
    }

    protected override void OnDisable()
    {
        // Routines stop with the object; a later Refresh must be free to start the countdown again.
        processRunning = false;
    }

    /// <summary>True when the next floor is for sale (no barrier stands before it and the building is not full).</summary>
    public bool CanBuy()
    {
        if (barrierData is null)
        {
            return false;
        }

        var floors = Floors;
        return floors < Config.kitchen.maxFloor && floors != barrierData.nextBarrierFloor && barrierData.state != BarrierState.Unlocked;
    }

    private void NotEnoughDiamonds()
    {
        Notification.Instance.Warning(NotEnoughDiamond);
        SoundManager.Instance.Play("Notification");
    }

    private void SetLook(Image? image, bool affordable)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = affordable ? general.buttonEnableSprite : general.buttonDisableSprite;
        image.GetComponent<StateMark>()?.Show(affordable);
        if (image.GetComponent<Button>() is { } button)
        {
            button.Interactable = affordable;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The two panels and the looks of an affordable and an unaffordable button.</summary>
    public sealed class General
    {
        public SceneObject? barrierEnabled;
        public SceneObject? barrierDisable;
        public Sprite? buttonEnableSprite;
        public Sprite? buttonDisableSprite;

        /// <summary>Shown instead of both panels once the building has its last floor.</summary>
        public SceneObject? roof;
    }

    /// <summary>The floor-purchase panel.</summary>
    public sealed class Enable
    {
        public Image? unlockCashButton;
        public Label? kitchenPriceCashText;
        public Label? kitchenPriceDiamondText;
        public SceneObject? unlockButtonDiamond;
    }

    /// <summary>The barrier before its process: fee, duration and start button.</summary>
    public sealed class Locked
    {
        public Label? processTimeText;
        public Label? barrierPriceText;
        public Image? unlockButtonImage;
        public SceneObject? lockedContent;
    }

    /// <summary>The running process: diamond price of finishing now, time left, time one video saves, bar.</summary>
    public sealed class Process
    {
        public Label? diamondText;
        public Label? remainingText;
        public Label? reduceTimeText;
        public Image? processFillBar;
        public SceneObject? processContent;
    }

    /// <summary>The countdown of a running process, one second per step.</summary>
    public sealed class ProcessingIterator : IEnumerator, IDisposable
    {
        private static readonly WaitForSeconds OneSecond = new(1f);

        private readonly Action onComplete;
        private readonly Action<float> onProgress;
        private readonly BarrierData data;
        private readonly int unlockDuration;
        private bool isDisposing;
        private ProcessingState state;
        private float totalDuration;
        private float progression;

        public ProcessingIterator(Action onComplete, Action<float> onProgress, BarrierData data, int unlockDuration)
        {
            this.onComplete = onComplete;
            this.onProgress = onProgress;
            this.data = data;
            this.unlockDuration = unlockDuration;
        }

        public enum ProcessingState
        {
            Starting = 0,
            Running = 1,
            Finished = 2,
        }

        public object? Current { get; private set; }

        public float Progression => progression;

        public bool MoveNext()
        {
            if (isDisposing)
            {
                return false;
            }

            switch (state)
            {
                case ProcessingState.Starting:
                    totalDuration = unlockDuration;
                    state = ProcessingState.Running;
                    Current = null;
                    return true;
                case ProcessingState.Running:
                    if (data.unlockRemaining < 1)
                    {
                        state = ProcessingState.Finished;
                        Current = null;
                        return true;
                    }

                    progression = totalDuration > 0 ? data.unlockRemaining / totalDuration : 0f;
                    onProgress(progression);
                    data.unlockRemaining--;
                    Current = OneSecond;
                    return true;
                default:
                    Current = null;
                    onComplete();
                    return false;
            }
        }

        public void Dispose() => isDisposing = true;

        public void Reset() => throw new NotSupportedException("A barrier countdown cannot be reset.");
    }
}
