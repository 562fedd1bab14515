using Brindle.Meta;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>The milestone bars, the level-ups and height levels they pay, and the texts that float up when they do.</summary>
public sealed partial class LevelController
{
    // Milestones and the bars that show them.
    public List<int> milestones = new();
    public List<int> heightMilestones = new();
    public UIText? milestoneText;
    public UIText? heightMilestoneText;
    public Slider? milestoneSlider;
    public Slider? recordSlider;
    public UIRect? recordFlagUI;
    public UIImage? heightMeter;
    public UIText? heightTextUI;
    public UIRect? heightRecordFlagUI;
    public UIText? heightRecordText;

    // The texts that float up when a milestone pays, and where they start from.
    public UIText? levelIncreaseText;
    public UIText? levelUpRewardText;
    public UIText? levelUpText;
    public UIText? heightBonusText;
    public Vector3 levelIncreasePos;
    public Vector3 levelUpRewardPos;
    public Vector3 heightRewardPos;

    // The pictures inside the floating texts, found when the scene starts.
    private IAlphaTarget? levelIncreaseImage;
    private IAlphaTarget? levelUpRewardImage;
    private IAlphaTarget? heightBonusImage;

    // The read-outs that change while flying are written here, not into new strings.
    private readonly char[] textBuffer = new char[96];

    /// <summary>"1 km 500 m" for 1500, "2 km " for 2000, "300 m" for 300.</summary>
    public static string MilestoneText(int milestone)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..WriteMilestone(buffer, milestone)]);
    }

    /// <summary>Writes <see cref="MilestoneText"/> into a buffer (of at least 32 characters); returns the length written.</summary>
    public static int WriteMilestone(Span<char> buffer, int milestone) => DistanceFormat.WriteMilestone(buffer, milestone);

    /// <summary>Level-ups for the distance milestones passed, each paying half its metres in coins, and the distance bar.</summary>
    public void UpdateMilestoneSlider(float distance)
    {
        if (milestones.Count == 0)
        {
            return;
        }

        var last = -1;
        for (int i = GameManager.playerLevel + 1; i < milestones.Count; i++)
        {
            if (distance < milestones[i])
            {
                continue;
            }

            GameManager.playerLevel++;
            Prefs.SetInt(StoredKeys.PlayerLevel, GameManager.playerLevel);
            if (levelIncreaseText is not null)
            {
                ShowLevelIncrease(1);
            }

            var pay = milestones[i] / 2;
            if (levelUpRewardText is not null)
            {
                Appear(levelUpRewardText, levelUpRewardImage, levelUpRewardPos);
                if (levelUpText is not null)
                {
                    levelUpText.Alpha = 1f;
                }

                levelUpRewardText.Block.SetNumber(pay);
            }

            InGameStore.AddCurrency(0f, pay);
            PlayLevelUp();
            last = i;
        }

        var next = Next(last, GameManager.playerLevel, milestones.Count);
        var target = milestones[next];
        if (milestoneText is not null)
        {
            milestoneText.Block.SetText(textBuffer.AsSpan(0, WriteMilestone(textBuffer, target)));
        }

        milestoneSlider?.SetValueWithoutNotify(distance / target);
        if (recordSlider is not null && GameManager.recordDistance > distance)
        {
            recordSlider.SetValueWithoutNotify(distance / target);
        }

        if (recordFlagUI?.ParentRect is { } bar)
        {
            // The flag rides an arc over the bar: 20 up in the middle, 25 down at the ends. Kept on the bar
            // when the record lies beyond the next milestone.
            var w = bar.Width;
            var x = Math.Clamp(MathF.Max(distance, GameManager.recordDistance) / target * w, 0f, w);
            var t = (w > 0f ? x / w : 0f) * 2f - 1f;
            recordFlagUI.AnchoredPosition = new Vector2(x, (-45f * t * t) + 20f);
        }
    }

    /// <summary>Height levels for the height milestones passed, each paying its full metres, and the height meter.</summary>
    public void UpdateHeightSlider(float distance, float currentHeight)
    {
        if (heightMilestones.Count == 0)
        {
            return;
        }

        var last = -1;
        for (int i = GameManager.playerHeightLevel + 1; i < heightMilestones.Count; i++)
        {
            if (distance < heightMilestones[i])
            {
                continue;
            }

            GameManager.playerHeightLevel++;
            Prefs.SetInt(StoredKeys.PlayerHeightLevel, GameManager.playerHeightLevel);
            var pay = heightMilestones[i];
            if (heightBonusText is not null)
            {
                Appear(heightBonusText, heightBonusImage, heightRewardPos);
                heightBonusText.Block.SetNumber(pay);
            }

            InGameStore.AddCurrency(0f, pay);
            PlayLevelUp();
            leveledUp = true;
            last = i;
        }

        var next = Next(last, GameManager.playerHeightLevel, heightMilestones.Count);
        var m = (float)heightMilestones[next];
        if (heightMilestoneText is not null)
        {
            heightMilestoneText.Block.SetText(textBuffer.AsSpan(0, WriteMilestone(textBuffer, heightMilestones[next])));
        }

        if (heightMeter is not null)
        {
            heightMeter.FillAmount = distance / m;
        }

        if (heightTextUI?.Rect.ParentRect is { } column)
        {
            var p = heightTextUI.Rect.AnchoredPosition;
            heightTextUI.Rect.AnchoredPosition = new Vector2(p.X, Math.Clamp(currentHeight / m, 0f, 1f) * column.Height);
        }

        float y;
        if (distance > GameManager.heightRecord)
        {
            y = distance / m;
            if (heightRecordText is not null)
            {
                GameManager.heightRecord = distance;
                heightRecord = true;
                heightRecordText.Block.SetText(textBuffer.AsSpan(0, DistanceFormat.Write(textBuffer, distance, "F0", DistanceFormat.MetreSuffix, CultureInfo.InvariantCulture)));
                heightRecordText.Object.SetActive(false);
            }
        }
        else
        {
            y = GameManager.heightRecord / m;
            heightRecordText?.Object.SetActive(true);
        }

        if (heightRecordFlagUI?.ParentRect is { } meter)
        {
            var p = heightRecordFlagUI.AnchoredPosition;
            heightRecordFlagUI.AnchoredPosition = new Vector2(p.X, Math.Clamp(y, 0f, 1f) * meter.Height);
        }
    }

    public void ShowLevelIncrease(int level)
    {
        if (levelIncreaseText is not null)
        {
            levelIncreaseText.Rect.AnchoredPosition = new Vector2(levelIncreasePos.X, levelIncreasePos.Y);
            textBuffer[0] = '+';
            level.TryFormat(textBuffer.AsSpan(1), out var written, default, CultureInfo.InvariantCulture);
            levelIncreaseText.Block.SetText(textBuffer.AsSpan(0, written + 1));
            levelIncreaseText.Alpha = 1f;
        }
    }

    /// <summary>Hides the floating texts until a milestone shows one.</summary>
    private void PrepareFloatingTexts()
    {
        PrepareFloatingText(levelIncreaseText, ref levelIncreasePos, ref levelIncreaseImage);
        PrepareFloatingText(levelUpRewardText, ref levelUpRewardPos, ref levelUpRewardImage);
        PrepareFloatingText(heightBonusText, ref heightRewardPos, ref heightBonusImage);
        if (levelUpText is not null)
        {
            levelUpText.Alpha = 0f;
        }
    }

    /// <summary>Moves on the floating texts that are showing.</summary>
    private void FloatTexts(float dt)
    {
        Float(levelIncreaseText, levelIncreaseImage, dt);
        Float(levelUpRewardText, levelUpRewardImage, dt);
        Float(heightBonusText, heightBonusImage, dt);
    }

    /// <summary>After the last milestone passed (or the level when none was), the next one, or the last of the list.</summary>
    private static int Next(int lastPassed, int level, int count)
    {
        var l = lastPassed >= 0 ? lastPassed : level;
        return l + 1 < count ? l + 1 : Math.Clamp(l, 0, count - 1);
    }

    private static void Appear(UIText text, IAlphaTarget? image, Vector3 start)
    {
        if (image is not null)
        {
            image.Alpha = 1f;
        }

        text.Alpha = 1f;
        text.Rect.AnchoredPosition = new Vector2(start.X, start.Y);
    }

    /// <summary>A shown floating text rises 20 units a second and fades out within the second.</summary>
    private void Float(UIText? text, IAlphaTarget? image, float dt)
    {
        if (text is null || text.Alpha <= 0f)
        {
            return;
        }

        text.Transform.LocalPosition += new Vector3(0f, 20f * dt, 0f);
        text.Alpha = Math.Clamp(text.Alpha - dt, 0f, 1f);
        if (image is not null)
        {
            image.Alpha = text.Alpha;
        }

        if (text == levelUpRewardText && levelUpText is not null)
        {
            levelUpText.Alpha = text.Alpha;
        }
    }

    /// <summary>The picture inside a floating text: a group of shapes fades as one, else the first image.</summary>
    private static IAlphaTarget? InnerImage(UIText text) =>
        (IAlphaTarget?)text.Object.GetComponentInChildren<CanvasGroup>() ?? text.Object.GetComponentInChildren<UIImage>();

    /// <summary>
    /// Hides a floating text and keeps where it starts from and the picture inside it, found once. The start
    /// is the text's place against its anchors, not a point on the screen: at the scene's start the interface
    /// has not been laid out yet, and the window may change its size later.
    /// </summary>
    private static void PrepareFloatingText(UIText? text, ref Vector3 startPosition, ref IAlphaTarget? image)
    {
        if (text is null)
        {
            return;
        }

        startPosition = new Vector3(text.Rect.AnchoredPosition, 0f);
        text.Alpha = 0f;
        image = InnerImage(text);
        if (image is not null)
        {
            image.Alpha = 0f;
        }
    }
}
