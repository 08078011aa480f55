using System.Globalization;
using Platform;
using Platform.UI;
using VTCore;
using VTCore.UI;

namespace VTGameplay;

/// <summary>
/// Shows one upgrade's level, cost, value and name and buys its next level with coins. The button
/// is enabled only when the money is strictly above the cost. A first-time hint shows while the
/// upgrade is affordable and has never been bought through a button.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    internal string m_levelString = "Level {0}";

    // The number the level label shows for level 0: 1 counts levels from one, 0 counts the levels bought.
    internal int m_levelNumberBase = 1;

    // The level past which nothing more is sold (the upgrade's effect is capped there); negative for none.
    internal int m_maxLevel = -1;
    internal string m_maxedText = "Maxed";
    internal TextLabel? m_level;
    internal TextLabel? m_cost;
    internal TextLabel? m_name;
    internal TextLabel? m_value;
    internal Button? m_button;
    internal string m_type = "";
    internal SceneObject? m_ftueUpgradeArrow;
    internal SceneObject? m_disabledOverlay;
    internal string m_uiAnimatorOnPressedAnim = "";
    internal string m_uiAnimatorDisableAnim = "";
    internal string m_uiAnimatorDefaultAnim = "";
    internal UIAnimator? m_uiAnimator;
    internal long m_upgradeCost;
    private bool m_reportedUnknown;

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyChanged;
    }

    protected override void OnDestroy()
    {
        SimpleBank.MoneyValueChanged -= HandleMoneyChanged;
    }

    protected override void OnStart()
    {
        UpdateUI();
    }

    public void OnReEnable() => UpdateUI();

    public bool HasAnimations() =>
        !string.IsNullOrEmpty(m_uiAnimatorOnPressedAnim) && !string.IsNullOrEmpty(m_uiAnimatorDisableAnim) && !string.IsNullOrEmpty(m_uiAnimatorDefaultAnim);

    /// <summary>Refreshes the labels and whether the next level can be bought.</summary>
    public void UpdateUI()
    {
        UpgradeManager? upgrades = UpgradeManager.Instance;
        SimpleBank? bank = SimpleBank.Instance;
        if (upgrades == null || bank == null || !IsKnown(upgrades))
        {
            return;
        }
        if (m_level != null)
        {
            m_level.Text = string.Format(CultureInfo.CurrentCulture, m_levelString, upgrades.GetLevel(m_type) + m_levelNumberBase);
        }
        m_upgradeCost = upgrades.GetCost(m_type);
        if (m_cost != null)
        {
            m_cost.Text = upgrades.GetCostFormatted(m_type);
        }
        if (m_value != null)
        {
            m_value.Text = upgrades.GetValueFormatted(m_type);
        }
        if (m_name != null)
        {
            m_name.Text = upgrades.GetName(m_type);
        }
        bool maxed = IsMaxed(upgrades);
        if (maxed && m_cost != null)
        {
            m_cost.Text = m_maxedText;
        }
        // Strictly above: a cost equal to the money keeps the button off.
        bool affordable = !maxed && m_upgradeCost < bank.Money;
        if (m_button != null)
        {
            m_button.Interactable = affordable;
        }
        if (m_uiAnimator != null && HasAnimations())
        {
            m_uiAnimator.PlayAnimation(affordable ? m_uiAnimatorDefaultAnim : m_uiAnimatorDisableAnim);
        }
        m_disabledOverlay?.SetActive(!affordable);
        m_ftueUpgradeArrow?.SetActive(affordable && !Vantor.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_type));
    }

    /// <summary>Button target: buys the next level when the bank accepts the cost shown.</summary>
    public void OnPressed()
    {
        UpgradeManager? upgrades = UpgradeManager.Instance;
        SimpleBank? bank = SimpleBank.Instance;
        if (upgrades == null || bank == null || !IsKnown(upgrades) || IsMaxed(upgrades))
        {
            return;
        }
        if (!bank.Purchase(m_upgradeCost))
        {
            if (m_button != null)
            {
                m_button.Interactable = false;
            }
            return;
        }
        upgrades.Upgrade(m_type);
        if (!Vantor.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_type))
        {
            Vantor.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, true, m_type);
        }
        // The coins taken and the level bought reach the disk in one write: a quit cannot keep one without the other.
        Vantor.Save();
        UpdateUI();
        if (m_uiAnimator != null && HasAnimations())
        {
            m_uiAnimator.PlayAnimation(m_uiAnimatorOnPressedAnim, AfterPressedAnimation);
        }
    }

    private bool IsMaxed(UpgradeManager upgrades) => m_maxLevel >= 0 && upgrades.GetLevel(m_type) >= m_maxLevel;

    private void AfterPressedAnimation()
    {
        SimpleBank? bank = SimpleBank.Instance;
        if (m_uiAnimator == null || bank == null)
        {
            return;
        }
        m_uiAnimator.PlayAnimation(bank.Money < m_upgradeCost ? m_uiAnimatorDisableAnim : m_uiAnimatorDefaultAnim);
    }

    private void HandleMoneyChanged(long newValue)
    {
        _ = newValue;
        UpdateUI();
    }

    // A button for an unregistered upgrade shows nothing; it must not throw from inside every money change.
    private bool IsKnown(UpgradeManager upgrades)
    {
        if (upgrades.IsRegistered(m_type))
        {
            return true;
        }
        if (!m_reportedUnknown)
        {
            m_reportedUnknown = true;
            Log.Warning($"Upgrade button for unregistered upgrade '{m_type}'", this);
        }
        return false;
    }
}
