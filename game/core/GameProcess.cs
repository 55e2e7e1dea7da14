/*
 * Forwards economy queries from the scene to one GameProcessFormulas object, which is built on
 * first use. The first call that needs it reads Configuration, which in turn pulls in the shared
 * configuration if none has been set. Both objects are then kept, so later calls reuse the tables
 * computed in the formulas' constructor. Assigning Configuration drops the formulas, and the next
 * query builds new ones.
 */
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan;

/// <summary>
/// Holds the balance configuration and turns it into every number of the economy. The formulas
/// themselves are in <see cref="GameProcessFormulas"/>; this component gives the scene one place
/// to reach them, as <c>GameProcess.Instance</c>.
/// </summary>
public class GameProcess : Singleton<GameProcess>
{
    private Configuration? configuration;
    /// <summary>
    /// Null means not built yet, or outdated by a new configuration.
    /// </summary>
    private GameProcessFormulas? formulas;

    /// <summary>
    /// The balance configuration: the process's checked configuration file unless one was set.
    /// Reading it first may throw <see cref="ConfigurationException"/>.
    /// </summary>
    public Configuration Configuration
    {
        // If loading throws, the field stays null, so the next read asks the loader again.
        get => configuration ??= ConfigurationLoader.Shared;
        set
        {
            // A null value throws before either field changes, so the previous configuration and
            // its formulas stay in use together.
            configuration = value ?? throw new ArgumentNullException(nameof(value));
            // The formulas compute floor prices and upgrade powers once, in their constructor, so
            // keeping them would mix old prices with the new configuration. A reference to
            // Formulas taken earlier still answers from the old one.
            formulas = null;
        }
    }

    /// <summary>The formulas over <see cref="Configuration"/>.</summary>
    public GameProcessFormulas Formulas => formulas ??= new GameProcessFormulas(Configuration);

    public int GetMaxLevel(Location location) => Formulas.GetMaxLevel(location);

    public double GetUpgradePrice(int level, int step, int reduce, Location location, int floor) =>
        Formulas.GetUpgradePrice(level, step, reduce, location, floor);

    /// <summary>
    /// The int arguments are ordered differently from GetUpgradePrice: reduce comes before level
    /// here, and swapping them still compiles.
    /// </summary>
    public int GetMaxUpgradeLevel(double cash, int reduce, int level, Location location, int floor) =>
        Formulas.GetMaxUpgradeLevel(cash, reduce, level, location, floor);

    public double GetFloorPrice(int floor) => Formulas.GetFloorPrice(floor);

    /// <summary>
    /// Returns diamonds, unlike the one-argument overload. A cash price of 6000 at an idle income
    /// of 10 gives 6000 / 10 / 60 = 10, before clamping.
    /// </summary>
    public int GetFloorPrice(int floor, double idleCash) => Formulas.GetFloorPrice(floor, idleCash);

    public double GetManagerPrice(int count, Location position) => Formulas.GetManagerPrice(count, position);

    public int GetNextBonusAtLevel(int level, Location location) => Formulas.GetNextBonusAtLevel(level, location);

    public int GetLastBonusAtLevel(int level, Location location) => Formulas.GetLastBonusAtLevel(level, location);

    /// <summary>
    /// The target level comes first. Going from 10 to 25 counts a milestone at 25 but not one at
    /// 10; swapped arguments give 0.
    /// </summary>
    public int GetDiamondBonus(int nextLevel, int currentLevel, Location location) =>
        Formulas.GetDiamondBonus(nextLevel, currentLevel, location);

    public KitchenProperties GetKitchenProperties(float distance, int floor, int level, float multiplier) =>
        Formulas.GetKitchenProperties(distance, floor, level, multiplier);

    public ElevatorProperties GetElevatorProperties(float distance, int level) => Formulas.GetElevatorProperties(distance, level);

    public RestaurantProperties GetRestaurantProperties(float distance, int level) => Formulas.GetRestaurantProperties(distance, level);

    /// <summary>
    /// Static in the formulas, so this call loads no configuration. Capacity 100, working speed 50,
    /// loop 1, distance 10 and movement speed 5 take 2 + 4 = 6, giving 100 / 6 before rounding.
    /// </summary>
    public double GetTotalPerformance(int loop, float distance, float movementSpeed, double workingSpeed, double capacity) =>
        GameProcessFormulas.GetTotalPerformance(loop, distance, movementSpeed, workingSpeed, capacity);

    public double GetInstantCash(double idleCash) => Formulas.GetInstantCash(idleCash);

    /// <summary>A newly drawn manager, from the shared random generator.</summary>
    public ManagerProfile GetManagerProfile(Location location, double price, bool noJunior) =>
        Formulas.GetManagerProfile(location, price, noJunior);

    public int GetManagerSkillEffective(Experience experience, ManagerProfile.ManagerSkill skill) =>
        Formulas.GetManagerSkillEffective(experience, skill);

    public int GetManagerSkillDuration(Experience experience, ManagerProfile.ManagerSkill skill) =>
        Formulas.GetManagerSkillDuration(experience, skill);

    public int GetManagerSkillCooldown(Experience experience, ManagerProfile.ManagerSkill skill) =>
        Formulas.GetManagerSkillCooldown(experience, skill);

    public string? GetManagerSkillSprite(ManagerProfile.ManagerSkill skill, bool value) => Formulas.GetManagerSkillSprite(skill, value);

    public Color GetManagerTextColor(Experience experience) => Formulas.GetManagerTextColor(experience);

    public Color GetManagerBorderColor(Experience experience) => Formulas.GetManagerBorderColor(experience);

    public string? GetManagerAvatarSprite(Experience experience) => Formulas.GetManagerAvatarSprite(experience);
}
