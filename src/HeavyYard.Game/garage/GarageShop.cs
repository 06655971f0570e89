using System.Globalization;
using HeavyYard.Game.Selection;

namespace HeavyYard.Game.Garage;

/// <summary>
/// The garage's counter: browse the truck models on the turntable, buy one with "Coins" once the
/// player has its "LevelXP", choose an owned one (it becomes "TruckID"), buy engine, brake and tyre
/// steps for it, and see prices and what each step does. A refusal says why; a purchase is written
/// to disk at once, so nothing is spent twice or lost.
/// </summary>
public sealed class GarageShop : Component
{
    public TruckSetup? setup;
    public ColorPicker? picker;
    public Text? modelName, description, status, figures, coinsText, xpText, message, buyLabel, paintNote;
    public Button? buyButton;
    /// <summary>Engine, brakes, tyres: the steps bought, what the next one does, the button's label and the button.</summary>
    public List<Text> upgradeSteps = new();
    public List<Text> upgradeInfo = new();
    public List<Text> upgradeLabels = new();
    public List<Button> upgradeButtons = new();
    /// <summary>Coins for upgrade step 1, 2, 3, ...</summary>
    public List<int> upgradePrices = new() { 2, 4, 8 };
    public List<Button> swatches = new();
    /// <summary>The paints' names, by colour number, for the messages.</summary>
    public List<string> colourNames = new();
    /// <summary>Browse the trucks from anywhere on the counter (a gamepad's Y and X press these).</summary>
    public KeyCode previousKey = KeyCode.Q, nextKey = KeyCode.E;

    /// <summary>The model on the turntable.</summary>
    public int Shown { get; private set; }

    private static readonly string[] KindNames = { "Engine", "Brakes", "Tyres" };

    protected override void OnStart()
    {
        Shown = setup?.Clamp(World.Prefs.GetInt(PrefKeys.TruckID)) ?? 0;
        setup?.Show(Shown);
        Refresh();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(previousKey)) Previous();
        else if (input.GetKeyDown(nextKey)) Next();
    }

    public bool Owns(int id) => id == 0 || World.Prefs.GetInt(PrefKeys.TruckOwned(id)) == 1;

    public void Next() => Browse(1);
    public void Previous() => Browse(-1);

    private void Browse(int step)
    {
        int count = setup?.models.Count ?? 0;
        if (count == 0) return;
        Shown = ((Shown + step) % count + count) % count;
        setup!.Show(Shown);
        // An owned truck is chosen as soon as it is shown.
        if (Owns(Shown)) Choose(Shown);
        Say("");
        Refresh();
    }

    private void Choose(int id)
    {
        if (World.Prefs.GetInt(PrefKeys.TruckID) == id) return;
        World.Prefs.SetInt(PrefKeys.TruckID, id);
        World.Prefs.Flush();
    }

    /// <summary>Buys the shown truck, or chooses it when it is owned already.</summary>
    public void Buy()
    {
        if (setup == null || setup.models.Count == 0) return;
        var m = setup.models[Shown];
        var prefs = World.Prefs;
        if (Owns(Shown))
        {
            Choose(Shown);
            Say($"The {m.name} is your truck.");
            Refresh();
            return;
        }
        int xp = prefs.GetInt(PrefKeys.LevelXP), coins = prefs.GetInt(PrefKeys.Coins);
        if (xp < m.levelXP) Say($"The {m.name} needs {m.levelXP} XP; you have {xp}. Win more levels to earn it.");
        else if (coins < m.price) Say($"Not enough coins: the {m.name} costs {m.price}, you have {coins}.");
        else
        {
            prefs.SetInt(PrefKeys.Coins, coins - m.price);
            prefs.SetInt(PrefKeys.TruckOwned(Shown), 1);
            prefs.SetInt(PrefKeys.TruckID, Shown);
            prefs.Flush();
            World.Log.Write($"bought truck {Shown}");
            Say($"Bought the {m.name} for {m.price} coins. It is your truck now.");
        }
        Refresh();
    }

    public void UpgradeEngine() => Upgrade(UpgradeKind.Engine);
    public void UpgradeBrakes() => Upgrade(UpgradeKind.Brakes);
    public void UpgradeTyres() => Upgrade(UpgradeKind.Tyres);

    public void Upgrade(UpgradeKind kind)
    {
        if (setup == null || setup.models.Count == 0) return;
        var m = setup.models[Shown];
        var prefs = World.Prefs;
        string what = KindNames[(int)kind];
        int steps = setup.Steps(kind, Shown);
        int coins = prefs.GetInt(PrefKeys.Coins);
        if (!Owns(Shown)) Say($"Buy the {m.name} first to upgrade it.");
        else if (steps >= setup.maxSteps) Say($"{what}: fully upgraded.");
        else if (coins < PriceOf(steps)) Say($"Not enough coins: {what.ToLowerInvariant()} step {steps + 1} costs {PriceOf(steps)}, you have {coins}.");
        else
        {
            int price = PriceOf(steps);
            prefs.SetInt(PrefKeys.Coins, coins - price);
            prefs.SetInt(TruckSetup.KeyOf(kind, Shown), steps + 1);
            prefs.Flush();
            setup.Show(Shown);
            World.Log.Write($"upgraded {what} of truck {Shown} to {steps + 1}");
            Say($"{what} step {steps + 1} fitted for {price} coins: {Effect(kind, Shown, 0)}.");
        }
        Refresh();
    }

    /// <summary>The paint buttons call this after the colour picker.</summary>
    public void Painted()
    {
        // The picker leaves saving to the store's next write; the garage keeps a paint job at once.
        World.Prefs.Flush();
        if (setup == null || setup.models.Count == 0) return;
        int c = World.Prefs.GetInt(PrefKeys.TruckColor(Shown));
        string paint = (uint)c < (uint)colourNames.Count ? colourNames[c] : "colour " + (c + 1).ToString(CultureInfo.InvariantCulture);
        Say($"The {setup.models[Shown].name} is painted {paint}.");
    }

    /// <summary>Leaves for the main menu with everything on disk.</summary>
    public void Back()
    {
        World.Prefs.Flush();
        World.Scenes.Load(GameScenes.Menu);
    }

    private int PriceOf(int steps) =>
        upgradePrices.Count == 0 ? 0 : upgradePrices[Math.Min(steps, upgradePrices.Count - 1)];

    private void Say(string text) { if (message != null) message.Value = text; }

    private static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>What the truck drives with after its bought steps and <paramref name="extra"/> more of <paramref name="kind"/>.</summary>
    private string Effect(UpgradeKind kind, int id, int extra)
    {
        var t = setup!.TuningOf(id, kind, extra);
        return kind switch
        {
            UpgradeKind.Engine => $"torque {F(t.Motor, "0")} N·m, top speed {SpeedUnits.Text(t.TopSpeed, SpeedUnits.IsMph(World))}",
            UpgradeKind.Brakes => $"brakes {F(t.Brake, "0")} N·m, hand brake {F(t.HandBrake, "0")} N·m",
            _ => $"grip {F(t.Grip, "0.00")}",
        };
    }

    private void Refresh()
    {
        var prefs = World.Prefs;
        int coins = prefs.GetInt(PrefKeys.Coins), xp = prefs.GetInt(PrefKeys.LevelXP);
        if (coinsText != null) coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (xpText != null) xpText.Value = xp.ToString(CultureInfo.InvariantCulture) + " XP";
        if (setup == null || setup.models.Count == 0) return;
        var m = setup.models[Shown];
        bool owned = Owns(Shown);
        bool chosen = owned && prefs.GetInt(PrefKeys.TruckID) == Shown;
        if (modelName != null) modelName.Value = $"{m.name}   {Shown + 1} / {setup.models.Count}";
        if (description != null) description.Value = m.description;
        var t = setup.TuningOf(Shown);
        if (figures != null)
            figures.Value = $"Torque {F(t.Motor, "0")} N·m\nTop speed {SpeedUnits.Text(t.TopSpeed, SpeedUnits.IsMph(World))}\nBrakes {F(t.Brake, "0")} N·m\nGrip {F(t.Grip, "0.00")}\nMass {F(t.Mass / 1000f, "0.0")} t";
        if (status != null)
            status.Value = chosen ? "Your truck" : owned ? "Owned" : m.levelXP > 0 ? $"{m.price} coins · needs {m.levelXP} XP" : $"{m.price} coins";
        if (buyLabel != null) buyLabel.Value = chosen ? "Chosen" : owned ? "Choose" : "Buy";
        if (buyButton != null) buyButton.Interactable = !chosen;

        for (int k = 0; k < KindNames.Length; k++)
        {
            var kind = (UpgradeKind)k;
            int steps = setup.Steps(kind, Shown);
            bool full = steps >= setup.maxSteps;
            if (k < upgradeSteps.Count && upgradeSteps[k] != null) upgradeSteps[k].Value = $"{KindNames[k]}  {steps} / {setup.maxSteps}";
            if (k < upgradeInfo.Count && upgradeInfo[k] != null)
                upgradeInfo[k].Value = full ? Effect(kind, Shown, 0) : "next: " + Effect(kind, Shown, 1);
            if (k < upgradeLabels.Count && upgradeLabels[k] != null) upgradeLabels[k].Value = full ? "Full" : $"{PriceOf(steps)} coins";
            if (k < upgradeButtons.Count && upgradeButtons[k] != null) upgradeButtons[k].Interactable = owned && !full;
        }
        for (int i = 0; i < swatches.Count; i++) if (swatches[i] != null) swatches[i].Interactable = owned;
        if (paintNote != null) paintNote.Value = owned ? "Paint" : "Paint: buy this truck first";
    }
}
