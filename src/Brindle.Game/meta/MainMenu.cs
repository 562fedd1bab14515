using System.Collections;
using System.Globalization;
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// The screen between flights: the main page, its sub-menu pages and the character roster. The player views
/// characters, chooses an unlocked one or buys a locked one; the flight spawns the chosen one. The menu also
/// loads the flight with a bar, answers the back key, quits, opens the store page, shows the rating prompt and
/// holds the haptics switch.
/// </summary>
public sealed class MainMenu : Component
{
    public const string UnlockableCharacterKey = StoredKeys.UnlockableCharacter;
    public const string SelectedPlayerKey = StoredKeys.SelectedPlayer;

    /// <summary>The label frame of the chosen character.</summary>
    public static readonly Color ChosenEdge = new(1f, 0.5f, 0f, 1f);

    /// <summary>The label frame of a locked character the player can afford.</summary>
    public static readonly Color AffordableEdge = new(0.4f, 0.8f, 0.2f, 1f);

    /// <summary>The label frame of a locked character out of reach, or one only won as a reward.</summary>
    public static readonly Color LockedEdge = new(0.5f, 0.5f, 0.5f, 1f);

    public static readonly Color UnlockedEdge = Color.White;

    public static bool disableRotation { get => GameRun.Current.disableRotation; set => GameRun.Current.disableRotation = value; }

    public SceneObject? hideitem1;
    public SceneObject? hideitem2;
    public SceneObject? hideitem3;
    public bool progressbarHidden;
    public SceneObject? ribbonNEW;
    public UIText? playerNameText;
    public UIText? playerDescriptionText;
    public UIText? selectedCharacterName;
    public UIImage? selectedCharacterIcon;
    public List<CharacterLabel?> characterIcons = new();
    public CharacterLabel? characterPanel;
    public int selectedCharacter;
    public int unlockedCharacter;
    public CharacterList? characterList;
    public SceneObject? mainMenu;
    public List<SceneObject?> subMenus = new();
    public ScrollView? characterMenu;
    public SceneObject? loadingScreen;
    public SceneObject? ratingPrompt;
    public AudioClip? buyClip;
    public Slider? progressSlider;
    public Toggle? hapticToggle;
    public bool subMenuActive;
    public string androidRateURL = string.Empty;

    /// <summary>The screen that must be up for the back key to reach the menu (the start screen); none means always.</summary>
    public SceneObject? backKeyScope;

    private Localization.LanguageChange? languageHandler;
    private LevelController? levelController;

    // The roster's prices are written here, not into new strings: the labels are shown again at every collect.
    private readonly char[] priceBuffer = new char[PriceLength];

    /// <summary>
    /// A price as the roster shows it: in full up to 100000, then in thousands ("100001" reads "100k"), and
    /// above a million in millions with up to seven digits ("1.000001M").
    /// </summary>
    public static string PriceText(int p, CultureInfo culture)
    {
        Span<char> buffer = stackalloc char[PriceLength];
        return new string(buffer[..WritePrice(buffer, p, culture)]);
    }

    /// <summary>
    /// The advert's discounted price: whether it reads in thousands goes by the full price, so 120000 shows
    /// its discount in thousands too; above a million it reads in millions.
    /// </summary>
    public static string DiscountText(int p, float rate, CultureInfo culture)
    {
        Span<char> buffer = stackalloc char[PriceLength];
        return new string(buffer[..WriteDiscount(buffer, p, rate, culture)]);
    }

    /// <summary>Writes <see cref="PriceText"/> into a buffer of at least <see cref="PriceLength"/> characters; returns the length.</summary>
    public static int WritePrice(Span<char> buffer, int p, CultureInfo culture)
    {
        if (p > 1000000)
        {
            return WriteMillions(buffer, p, culture);
        }

        return p > 100000 ? WriteThousands(buffer, p / 1000) : WriteWhole(buffer, p);
    }

    /// <summary>Writes <see cref="DiscountText"/> into a buffer of at least <see cref="PriceLength"/> characters; returns the length.</summary>
    public static int WriteDiscount(Span<char> buffer, int p, float rate, CultureInfo culture)
    {
        var d = (int)(rate * p);
        if (d > 1000000)
        {
            return WriteMillions(buffer, d, culture);
        }

        return p > 100000 ? WriteThousands(buffer, d / 1000) : WriteWhole(buffer, d);
    }

    public void Init()
    {
        loadingScreen?.SetActive(false);
        foreach (var page in subMenus)
        {
            page?.SetActive(false);
        }

        subMenuActive = false;
        mainMenu?.SetActive(true);
        hapticToggle?.SetIsOnWithoutNotify(GameManager.hapticFeedback);
        selectedCharacter = Prefs.HasKey(SelectedPlayerKey) ? Prefs.GetInt(SelectedPlayerKey) : 0;
        if (characterMenu is not null || RosterWaiting)
        {
            // The interface's layout stands from here, whether or not the roster is built yet.
            SetMenuPage();
        }

        SelectPlayer();
        FindFirst<RecordTextDisplay>()?.UpdateRecord();
        if (languageHandler is null)
        {
            // Until the progress is loaded there is no roster to name again.
            languageHandler = () =>
            {
                if (GameManager.characters is not null)
                {
                    SelectPlayer();

                    // The chosen character's name too, when the roster is viewing a locked one.
                    UpdateCharacterIcon();
                }
            };
            Localization.OnLanguageChanged += languageHandler;
        }
    }

    /// <summary>
    /// The roster's labels were just built (the roster is built when first opened): they are laid out as the
    /// start of the scene lays out the menu, at the viewed character and with the balance of now.
    /// </summary>
    public void RosterBuilt()
    {
        SetMenuPage();
        SelectPlayer();
    }

    /// <summary>Shows the viewed character and chooses it when it is unlocked; a locked one is only viewed.</summary>
    public void SelectPlayer()
    {
        InitCharacterIcons();
        var character = Character(selectedCharacter);
        if (character is null)
        {
            return;
        }

        if (playerNameText is not null)
        {
            playerNameText.Text = Localized(character.characterName);
        }

        if (playerDescriptionText is not null)
        {
            playerDescriptionText.Text = Localized(character.characterDescription);
        }

        if (!character.unlocked)
        {
            return;
        }

        GameManager.selectedPlayer = selectedCharacter;
        Prefs.SetInt(SelectedPlayerKey, GameManager.selectedPlayer);
        if (Template(GameManager.selectedPlayer) is { } template)
        {
            LevelController.playerPrototype = template;
        }

        UpdateCharacterIcon();
        HighlightCharacter(selectedCharacter);
    }

    /// <summary>Views and chooses a character, if it is unlocked.</summary>
    public void SetPlayer(int player)
    {
        if (Character(player) is { unlocked: true })
        {
            selectedCharacter = player;
            SelectPlayer();
        }
    }

    public void HighlightCharacter(int i)
    {
        if (Label(i) is { } label)
        {
            SetEdge(label, ChosenEdge);
            SetFace(label.selectButton, label.selectedSelectionButton);
        }
    }

    public void UpdateCharacterIcon()
    {
        var character = Character(GameManager.selectedPlayer);
        if (character is null)
        {
            return;
        }

        if (selectedCharacterName is not null)
        {
            selectedCharacterName.Text = Localized(character.characterName);
        }

        if (selectedCharacterIcon is not null)
        {
            selectedCharacterIcon.Sprite = character.characterAvatar;
            selectedCharacterIcon.Enabled = character.characterAvatar is not null;
        }
    }

    /// <summary>Rebuilds every label from the characters, the unlocks and the balance.</summary>
    public void InitCharacterIcons()
    {
        Prefs.SetString(UnlockableCharacterKey, "none");
        ribbonNEW?.SetActive(false);
        if (characterPanel is not null)
        {
            SetFace(characterPanel.selectButton, characterPanel.normalSelectionButton);
            SetEdge(characterPanel, UnlockedEdge);
        }

        for (int i = 0; i < characterIcons.Count; i++)
        {
            if (GameManager.characters is null)
            {
                Log.Error("GameManager character array not initialized! Loading character label " + i);
                return;
            }

            if (i >= GameManager.characters.Count)
            {
                continue;
            }

            // A roster not opened yet has no labels, but the main page still tells what can be bought.
            ShowLabel(characterIcons[i], GameManager.characters[i]);
        }
    }

    /// <summary>Buys a character for its price. The unlock button, clickable only when it is affordable, is the guard.</summary>
    public void BuyCharacter(int index)
    {
        var character = Character(index);
        if (character is null)
        {
            Log.Warning($"there is no character number {index} to buy");
            return;
        }

        GameManager.UnlockCharacter(index);
        InGameStore.RemoveCurrencyInstant(character.unlockPrice);
        GameAnalyticsIntegration.EventResource("sink", "character", character.characterName, character.unlockPrice);
        Bought(index);
    }

    /// <summary>Gives a character for nothing (the character advert was watched to the end).</summary>
    public void BuyDiscountCharacter(int index)
    {
        if (Character(index) is null)
        {
            Log.Warning($"there is no character number {index} to give");
            return;
        }

        GameManager.UnlockCharacter(index);
        Bought(index);
    }

    /// <summary>Opens sub-menu <paramref name="num"/>, or closes it when it is open; the main page shows while none is.</summary>
    public void OpenMenu(int num)
    {
        for (int i = 0; i < subMenus.Count; i++)
        {
            if (i != num)
            {
                subMenus[i]?.SetActive(false);
            }
        }

        var page = num >= 0 && num < subMenus.Count ? subMenus[num] : null;
        if (page is not null)
        {
            // A page first opened now is built first; its state is set below and by its own Awake, as at any opening.
            DeferredPage.Build(page);
            page.SetActive(!page.ActiveSelf);
        }

        subMenuActive = page is not null && page.ActiveSelf;
        mainMenu?.SetActive(!subMenuActive);
        if (subMenuActive && Character(GameManager.selectedPlayer) is not null)
        {
            // A page opens at the chosen character, not at whichever the roster showed when it was left.
            selectedCharacter = GameManager.selectedPlayer;
            SelectPlayer();
        }

        HighlightCharacter(selectedCharacter);
        SetMenuPage();
    }

    public void ShowMainMenu()
    {
        subMenuActive = false;
        foreach (var page in subMenus)
        {
            page?.SetActive(false);
        }

        mainMenu?.SetActive(true);
        InitCharacterIcons();
        HighlightCharacter(selectedCharacter);
        if (progressbarHidden)
        {
            hideitem1?.SetActive(true);
            hideitem2?.SetActive(true);
            hideitem3?.SetActive(true);
            progressbarHidden = false;
        }
    }

    public void HideItems()
    {
        hideitem1?.SetActive(false);
        hideitem2?.SetActive(false);
        hideitem3?.SetActive(false);
        progressbarHidden = true;
    }

    /// <summary>Scrolls the roster so the viewed character's label is in view.</summary>
    public void SetMenuPage()
    {
        foreach (var canvas in Engine.FindAll<Canvas>(includeInactive: true))
        {
            canvas.ForceUpdate();
        }

        if (characterMenu?.Content is not { } content || Label(selectedCharacter) is not { } label)
        {
            return;
        }

        var viewport = characterMenu.Viewport;
        var viewportX = viewport is not null && viewport.Object != characterMenu.Object ? viewport.Transform.LocalPosition.X : 0f;
        content.Transform.LocalPosition = new Vector3(-(viewportX + label.Transform.LocalPosition.X), 0f, 0f);
        characterMenu.Object.GetComponent<ScrollSnapRect>()?.FollowContent();
    }

    /// <summary>Saves, then loads scene <paramref name="lvl"/> in the background behind the loading screen.</summary>
    public void LoadLevel(int lvl)
    {
        loadingScreen?.SetActive(true);
        GameManager.SaveProgress();
        if (Template(GameManager.selectedPlayer) is { } template)
        {
            LevelController.playerPrototype = template;
        }

        if (!Scenes.IsRegistered(lvl))
        {
            Log.Warning($"there is no scene number {lvl} to load");
            loadingScreen?.SetActive(false);
            return;
        }

        StartRoutine(LoadAsync(lvl));
    }

    /// <summary>Saves and ends the game.</summary>
    public void QuitGame()
    {
        GameManager.SaveProgress();
        Engine.Quit();
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void RateApp()
    {
        if (string.IsNullOrWhiteSpace(androidRateURL))
        {
            Log.Warning("the game has no store page to open");
            return;
        }

        Engine.Browser.Open(androidRateURL);
    }

    public void ShowRatingPrompt() => ratingPrompt?.SetActive(true);

    public void SetHapticFeedback(bool state)
    {
        GameManager.hapticFeedback = state;
        Log.Debug("haptic feedback: " + (state ? "True" : "False"));
    }

    /// <summary>Remembers the rotation lock; a desktop window does not turn, so nothing else follows.</summary>
    public void SetRotation(bool b) => disableRotation = b;

    private DataPrivacy? privacy;
    private MonetizationManager? monetization;

    protected override void Update()
    {
        if (!Input.BackPressed)
        {
            return;
        }

        // The privacy card wants an answer: while it is up the back key is its own and opens nothing behind it.
        privacy ??= FindFirst<DataPrivacy>();
        if (privacy is { consentDialog.ActiveInHierarchy: true })
        {
            return;
        }

        // An advert on screen, or one on its way, owns the screen: the back key waits until it is over.
        if (monetization is null || monetization.IsDestroyed)
        {
            monetization = FindFirst<MonetizationManager>();
        }

        if (monetization is { Busy: true })
        {
            return;
        }

        // An open list closes first; the page under it stays.
        if (FindFirst<Dropdown>() is { IsOpen: true } list)
        {
            list.Hide();
            return;
        }

        // In the air (or paused) the back key is the pause button; the menu answers it only on the start screen.
        if (levelController is null || levelController.IsDestroyed)
        {
            levelController = FindFirst<LevelController>();
        }

        var lc = levelController;
        if (lc is not null && (lc.paused || LevelController.gameState is LevelController.GameState.play or LevelController.GameState.tutorial))
        {
            lc.Pause();
            return;
        }

        // The result card closes to the main menu, after collecting the coins that were not collected yet.
        if (lc is not null && !subMenuActive && LevelController.gameState is LevelController.GameState.win or LevelController.GameState.claim
            && lc.claimLabel is { ActiveInHierarchy: true })
        {
            Engine.FindByName(ControlNames.Claim)?.GetComponent<Button>()?.Press();
            lc.BackToMenu();
            return;
        }

        if (LevelController.gameState != LevelController.GameState.intro || (backKeyScope is not null && !backKeyScope.ActiveInHierarchy))
        {
            return;
        }

        if (subMenuActive)
        {
            ShowMainMenu();
        }
        else
        {
            OpenMenu(7);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Room for any price as the roster writes it.</summary>
    public const int PriceLength = 48;

    private static int WriteWhole(Span<char> buffer, int value)
    {
        value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        return n;
    }

    private static int WriteThousands(Span<char> buffer, int thousands)
    {
        var n = WriteWhole(buffer, thousands);
        buffer[n] = 'k';
        return n + 1;
    }

    private static int WriteMillions(Span<char> buffer, int value, CultureInfo culture)
    {
        ((float)value / 1000000f).TryFormat(buffer, out var n, "G7", culture);
        buffer[n] = 'M';
        return n + 1;
    }

    private static void SetEdge(CharacterLabel label, Color color)
    {
        if (label.edge is not null)
        {
            label.edge.Color = color;
        }
    }

    /// <summary>Gives a button the face picture; a label without that picture keeps the face it has.</summary>
    private static void SetFace(Button? button, Sprite? face)
    {
        if (button is null || face is null)
        {
            return;
        }

        var image = button.TargetGraphic as UIImage ?? button.Object.GetComponent<UIImage>();
        if (image is not null)
        {
            image.Sprite = face;
        }
    }

    private static PlayerCharacter? Character(int index) =>
        GameManager.characters is { } list && index >= 0 && index < list.Count ? list[index] : null;

    private IEnumerator LoadAsync(int lvl)
    {
        var load = Scenes.LoadSceneAsync(lvl);
        while (!load.IsDone && !load.IsCancelled)
        {
            if (progressSlider is not null)
            {
                progressSlider.Value = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            }

            yield return null;
        }
    }

    /// <summary>Lays out a character's label (none while the roster is not built) and the main page's signs of it.</summary>
    private void ShowLabel(CharacterLabel? label, PlayerCharacter character)
    {
        var buyable = !character.unlocked && InGameStore.currencyAmount >= character.unlockPrice && !character.isReward;
        if (label is not null)
        {
            ShowOnRoster(label, character, buyable);
        }

        if (buyable)
        {
            ribbonNEW?.SetActive(true);
            if (characterPanel is not null)
            {
                SetFace(characterPanel.selectButton, characterPanel.enabledUnlockButton);
                SetEdge(characterPanel, AffordableEdge);
            }

            Prefs.SetString(UnlockableCharacterKey, character.characterName);
        }
    }

    /// <summary>The character's label on the roster: its portrait and name, and its button, lock, price and edge.</summary>
    private void ShowOnRoster(CharacterLabel label, PlayerCharacter character, bool buyable)
    {
        SetIcon(label, character);
        if (label.nameText is not null)
        {
            label.nameText.Text = Localized(character.characterName);
        }

        if (character.unlocked)
        {
            label.selectButton?.Object.SetActive(true);
            SetFace(label.selectButton, label.normalSelectionButton);
            label.lockOverlay?.SetActive(false);
            label.unlockButton?.Object.SetActive(false);
            SetEdge(label, UnlockedEdge);
            return;
        }

        label.selectButton?.Object.SetActive(false);
        label.lockOverlay?.SetActive(true);
        if (label.unlockButton is not null)
        {
            label.unlockButton.Object.SetActive(true);
            label.unlockButton.Interactable = buyable;
            SetFace(label.unlockButton, label.disabledUnlockButton);
            if (buyable)
            {
                SetFace(label.unlockButton, label.enabledUnlockButton); // a label without that face keeps the disabled one
            }
        }

        SetEdge(label, buyable ? AffordableEdge : LockedEdge);
        if (label.priceText is not null)
        {
            label.priceText.Block.SetText(priceBuffer.AsSpan(0, WritePrice(priceBuffer, character.unlockPrice, Device.Culture)));
        }

        if (label.discountText is not null)
        {
            label.discountText.Block.SetText(priceBuffer.AsSpan(0, WriteDiscount(priceBuffer, character.unlockPrice, MonetizationManager.discountRate, Device.Culture)));
        }
    }

    /// <summary>The portrait; a character without one leaves the picture empty rather than a blank square.</summary>
    private static void SetIcon(CharacterLabel label, PlayerCharacter character)
    {
        if (label.icon is not null)
        {
            label.icon.Sprite = character.characterAvatar;
            label.icon.Enabled = character.characterAvatar is not null;
        }
    }

    private void Bought(int index)
    {
        if (GetComponent<AudioSource>() is { } sound)
        {
            sound.Volume = SoundVolume.sfxVolume;
            if (buyClip is not null)
            {
                sound.Clip = buyClip;
            }

            sound.Play();
        }

        // Choosing it lays the roster out again, with what is affordable now.
        selectedCharacter = index;
        SelectPlayer();
    }

    /// <summary>A roster (sub-menu 0) that is built when first opened and is not yet.</summary>
    private bool RosterWaiting => subMenus.Count > 0 && subMenus[0]?.GetComponent<DeferredPage>() is { Built: false };

    private CharacterLabel? Label(int i) => i >= 0 && i < characterIcons.Count ? characterIcons[i] : null;

    private Template? Template(int index) =>
        characterList?.playerPrototypes is { } list && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>The text of a language key; a key the language files lack shows as it is stored.</summary>
    private string Localized(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        return Localization.TextOr(FindFirst<Localization>(), key, key);
    }

    private void Unsubscribe()
    {
        if (languageHandler is not null)
        {
            Localization.OnLanguageChanged -= languageHandler;
            languageHandler = null;
        }
    }
}
