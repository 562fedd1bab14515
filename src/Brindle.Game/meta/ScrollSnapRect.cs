using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// A paged scroll view: the content's children are its pages, laid out side by side, and a drag snaps to a
/// page. A quick short flick turns one page; anything else glides to the nearest. Optional dots show the page
/// and optional arrows turn it. With a menu set, reaching a page shows (and, when unlocked, chooses) its
/// character.
/// </summary>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingPage;

    /// <summary>A drag quicker than this (real seconds) and longer than the distance below is a flick.</summary>
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;

    /// <summary>How fast the content glides to its page.</summary>
    public float decelerationRate = 10f;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;

    /// <summary>Its children are the page dots, one per page.</summary>
    public SceneObject? pageSelectionIcons;

    /// <summary>The width of one page in the horizontal layout.</summary>
    public int width;

    public int _fastSwipeThresholdMaxLimit;
    public ScrollView? _scrollRectComponent;
    public UIRect? _scrollRectRect;
    public UIRect? _container;
    public bool _horizontal;
    public int _pageCount;
    public int _currentPage;
    public bool _lerp;
    public Vector2 _lerpTo;
    public List<Vector2> _pagePositions = new();
    public bool _dragging;
    public float _timeStamp;
    public Vector2 _startPosition;
    public bool _showPageSelection;
    public int _previousPageSelectionIndex;
    public List<UIImage?> _pageSelectionImages = new();

    public MainMenu? mainMenu;

    private bool initialised;

    /// <summary>The page the content is on or gliding to.</summary>
    public int CurrentPage => _currentPage;

    public void Init()
    {
        _scrollRectComponent = GetComponent<ScrollView>();
        _scrollRectRect = GetComponent<UIRect>();
        _container = _scrollRectComponent?.Content;
        _pageCount = _container is null ? 0 : _container.Transform.ChildCount;

        var scrollsHorizontally = _scrollRectComponent?.Horizontal ?? true;
        var scrollsVertically = _scrollRectComponent?.Vertical ?? false;
        if (scrollsHorizontally && !scrollsVertically)
        {
            _horizontal = true;
        }
        else if (scrollsVertically && !scrollsHorizontally)
        {
            _horizontal = false;
        }
        else
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);

        if (!initialised)
        {
            // Once: a second Init must not make an arrow turn two pages.
            if (nextButton?.GetComponent<Button>() is { } next)
            {
                next.Clicked += NextScreen;
            }

            if (prevButton?.GetComponent<Button>() is { } previous)
            {
                previous.Clicked += PreviousScreen;
            }
        }

        initialised = true;
    }

    /// <summary>Jumps to a page; the roster's selection stays as it is.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_container is null || _pagePositions.Count == 0)
        {
            return;
        }

        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Glides to a page and shows its character.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pagePositions.Count == 0)
        {
            return;
        }

        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
        if (mainMenu is { IsDestroyed: false } menu)
        {
            menu.selectedCharacter = aPageIndex;
            menu.SelectPlayer();
        }
    }

    /// <summary>After the content was moved from outside: the page it is on becomes the current one, nothing selected.</summary>
    public void FollowContent()
    {
        _lerp = false;
        _currentPage = GetNearestPage();
        SetPageSelection(_currentPage);
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>The page whose position is closest to the content's; the lower one on a tie.</summary>
    public int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0)
        {
            return _currentPage;
        }

        var position = _container.AnchoredPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    public void SetPageSelection(int aPageIndex)
    {
        if (!_showPageSelection || _previousPageSelectionIndex == aPageIndex)
        {
            return;
        }

        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count)
        {
            Show(_pageSelectionImages[_previousPageSelectionIndex], unselectedPage);
        }

        if (aPageIndex >= 0 && aPageIndex < _pageSelectionImages.Count)
        {
            Show(_pageSelectionImages[aPageIndex], selectedPage);
        }

        _previousPageSelectionIndex = aPageIndex;
    }

    public void OnBeginDrag(in PointerData pointer)
    {
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(in PointerData pointer)
    {
        if (_container is null)
        {
            return;
        }

        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.RealtimeSinceStartup;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(in PointerData pointer)
    {
        if (_container is null)
        {
            return;
        }

        var position = _container.AnchoredPosition;
        var difference = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var quick = Time.RealtimeSinceStartup - _timeStamp < fastSwipeThresholdTime;
        var size = MathF.Abs(difference);
        if (quick && fastSwipeThresholdDistance < size && size < _fastSwipeThresholdMaxLimit)
        {
            LerpToPage(difference > 0f ? _currentPage + 1 : _currentPage - 1);
        }
        else
        {
            LerpToPage(GetNearestPage());
        }

        _dragging = false;
    }

    /// <summary>A scene may lay the pages out before the first frame; then the start keeps that layout.</summary>
    protected override void Start()
    {
        if (!initialised)
        {
            Init();
        }
    }

    protected override void Update()
    {
        if (!_lerp || _container is null)
        {
            return;
        }

        var t = MathF.Min(decelerationRate * Time.UnscaledDeltaTime, 1f);
        var position = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        _container.AnchoredPosition = position;
        if (Vector2.Distance(position, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent is not null)
            {
                _scrollRectComponent.Velocity = Vector2.Zero;
            }
        }

        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    private static void Show(UIImage? image, Sprite? sprite)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>The pages side by side (or one above the other), the first one in view.</summary>
    private void SetPagePositions()
    {
        _pagePositions.Clear();
        if (_container is null)
        {
            return;
        }

        int w = 0;
        int h = 0;
        float offsetX = 0f;
        float offsetY = 0f;
        float containerWidth = 0f;
        float containerHeight = 0f;
        if (_horizontal)
        {
            w = width;
            offsetX = w / 2;
            containerWidth = _pageCount * w;
            _fastSwipeThresholdMaxLimit = w;
        }
        else
        {
            h = (int)(_scrollRectRect?.Height ?? 0f);
            offsetY = h / 2;
            containerHeight = _pageCount * h;
            _fastSwipeThresholdMaxLimit = h;
        }

        _container.SizeDelta = new Vector2(containerWidth + (2f * offsetX), containerHeight);
        _container.AnchoredPosition = new Vector2(containerWidth / 2f, containerHeight / 2f);
        for (int i = 0; i < _pageCount; i++)
        {
            var child = _container.Transform.GetChild(i);
            var at = _horizontal
                ? new Vector2((i * w) - (containerWidth / 2f) + offsetX, 0f)
                : new Vector2(0f, -((i * h) - (containerHeight / 2f) + offsetY));
            child.LocalPosition = new Vector3(at, child.LocalPosition.Z);
            _pagePositions.Add(-at);
        }
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection)
        {
            return;
        }

        if (pageSelectionIcons is null || pageSelectionIcons.Transform.ChildCount != _pageCount)
        {
            Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }

        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (int i = 0; i < pageSelectionIcons.Transform.ChildCount; i++)
        {
            var image = pageSelectionIcons.Transform.GetChild(i).Object.GetComponent<UIImage>();
            if (image is null)
            {
                Log.Warning("Page selection icon at position " + i + " is missing Image component");
            }

            _pageSelectionImages.Add(image);
        }
    }
}
