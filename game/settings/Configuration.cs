using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>
/// The balance numbers of the game. Read once at start-up from the packaged resources
/// (<see cref="ConfigurationLoader"/>) and never written while the game runs; every other
/// component reads it through <c>GameProcess.Configuration</c>. Its sections are classes, not
/// structs, on purpose: the serializer's generic code over a class is shared and comes compiled
/// with the framework, while over each struct it was compiled anew at every start (about a
/// thousand methods, most of the balance file's reading time).
/// </summary>
public sealed class Configuration
{
    public General general = new();
    public Boost boost = new();
    public Kitchen kitchen = new();
    public Elevator elevator = new();
    public Restaurant restaurant = new();
    public FreeCash freeCash = new();

    /// <summary>Entry k belongs to the barrier that stands after (k + 1) × <c>kitchen.barrierStep</c> floors.</summary>
    public Barrier[] barrier = [];

    public SkillRate[] skillRate = [];

    /// <summary>The <see cref="Experience.Junior"/> entry comes first, so a draw without juniors can skip it.</summary>
    public ExperienceRate[] experienceRate = [];

    public SkillEffective[] skillEffective = [];

    public sealed record class General
    {
        /// <summary>Preferences key of the saved game.</summary>
        public string dataName = "";
        public double startCash;
        public int startDiamond;

        /// <summary>Percent of the bottleneck throughput paid as idle income per second.</summary>
        public int idleCashRate;

        /// <summary>Seconds.</summary>
        public int minOfflineTime;

        /// <summary>Seconds.</summary>
        public int maxOfflineTime;
        public int baseInstantCoin;

        /// <summary>Seconds of idle income one instant-cash purchase gives.</summary>
        public int instantCoinTime;
    }

    public sealed record class Boost
    {
        /// <summary>Seconds.</summary>
        public int boostIncomeDuration;
        public int boostIncomeEffective;

        /// <summary>Seconds.</summary>
        public int boostIncomeMaxDuration;
        public int onlineBoostEffective;
        public int offlineBoostEffective;
    }

    public sealed record class Kitchen
    {
        public int maxLevel;
        public int maxFloor;
        public int barrierStep;
        public int baseUnlockPrice;
        public int baseManagerPrice;
        public int minSuperCashUnlock;
        public int maxSuperCashUnlock;

        /// <summary>Seconds.</summary>
        public float baseCookingTime;
        public float baseWalkingSpeed;
        public float hireManagerFactor;
        public float unlockPriceFactor;

        /// <summary>Percent.</summary>
        public float upgradePriceFactor;

        /// <summary>Percent.</summary>
        public float upgradeBonusFactor;
        public float unlockBarrierFactor;
        public float transporterCapacityFactor;
        public int[] bonusTransporterLevel = [];
        public NextBonusLevel[] bonus = [];
    }

    public sealed record class Elevator
    {
        public int maxLevel;
        public int baseManagerPrice;
        public int baseUpgradePrice;

        /// <summary>Percent.</summary>
        public float loadFactor;

        /// <summary>Seconds.</summary>
        public float baseLoadingTime;
        public float baseMovementSpeed;
        public float hireManagerFactor;

        /// <summary>Percent.</summary>
        public float upgradePriceFactor;

        /// <summary>Percent.</summary>
        public float movementSpeedFactor;

        /// <summary>Percent.</summary>
        public float upgradeLoadBonusFactor;
        public NextBonusLevel[] bonus = [];
    }

    public sealed record class Restaurant
    {
        public int maxLevel;
        public int baseManagerPrice;
        public int baseUpgradePrice;

        /// <summary>Seconds.</summary>
        public float baseLoadingTime;
        public float baseWalkingSpeed;

        /// <summary>Percent, used as a plain fraction (no 100 added).</summary>
        public float loadFactor;
        public float hireManagerFactor;

        /// <summary>Percent.</summary>
        public float upgradePriceFactor;

        /// <summary>Percent.</summary>
        public float upgradeLoadBonusFactor;
        public int[] bonusWaiterLevel = [];
        public NextBonusLevel[] bonus = [];
    }

    public sealed record class NextBonusLevel
    {
        public int level;
        public int superCash;
    }

    public sealed record class FreeCash
    {
        public int diamondBonus;
        public int watchAdLimited;

        /// <summary>Seconds.</summary>
        public int cooldownPerAds;
    }

    public sealed record class Barrier
    {
        /// <summary>Seconds.</summary>
        public int unlockDuration;
        public int diamondToUnlock;

        /// <summary>Seconds.</summary>
        public int reduceProcessTime;
    }

    public sealed record class SkillRate
    {
        public int rate;
        public ManagerProfile.ManagerSkill skill;

        /// <summary>Name of a procedural sprite.</summary>
        public string enableSprite = "";

        /// <summary>Name of a procedural sprite.</summary>
        public string disableSprite = "";
    }

    public sealed record class ExperienceRate
    {
        public int rate;

        /// <summary>Name of a procedural sprite.</summary>
        public string avatar = "";
        public Color textColor;
        public Color borderColor;
        public Experience experience;
    }

    public sealed record class SkillEffective
    {
        /// <summary>The multiplier of a speed or load skill, or the percent an upgrade-cost skill takes off.</summary>
        public int effective;

        /// <summary>Seconds.</summary>
        public int cooldown;

        /// <summary>Seconds the skill stays active.</summary>
        public int remaining;
        public ManagerProfile.ManagerSkill skill;
        public Experience experience;
    }
}
