using System.Collections;
using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// The level grid of the "Menu" scene: one item per level of the level list, each cell labelled
/// with its level's number and shown locked, unlocked or current from the saved progress. Half a
/// second after the scene opens the items arrive, the grid jumps to the current level and the
/// cover lifts.
/// </summary>
[Loadable]
public sealed class MenuGridLevel : GridAdapter<GridParams, MyGridItemViewsHolder>
{
    private const float FetchSeconds = 0.5f;
    private const float JumpSeconds = 0.5f;
    private const float SplashFadeSeconds = 0.15f;

    // Each number's text is made once, so refilling a reused cell allocates nothing.
    private string[] _labels = [];
    private bool _reportedCellWithoutItem;
    private bool _reportedHeaderWithoutChapter;
    private readonly List<int> _chapterStarts = new();

    // Each chapter's "won / all" is made once, as the numbers are: the menu changes no progress.
    private string[] _chapterProgress = [];

    /// <summary>The grid's items: one empty entry per level.</summary>
    public ItemList<MyGridItemModel> Data { get; private set; } = null!;

    /// <summary>The menu's full-screen cover, showing while the grid gets ready.</summary>
    public Image? splash;

    public IEnumerator FetchMoreItemsFromDataSourceAndUpdate(int count)
    {
        yield return new WaitForSeconds(FetchSeconds);
        var items = new MyGridItemModel[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new MyGridItemModel();
        }

        OnDataRetrieved(items);
    }

    public void OnDataRetrieved(MyGridItemModel[] newItems)
    {
        Data.List.AddRange(newItems);
        Data.NotifyListChangedExternally(contentPanEndEdgeStationary: false);
    }

    public IEnumerator gotoLevel()
    {
        yield return new WaitForSeconds(JumpSeconds);
        ScrollTo(OpeningItem(Config.saveLevel), 0f, 0f, 0f, overrideCurrentScrollingAnimation: false);
        if (splash != null)
        {
            Image cover = splash;
            cover.FadeTo(0f, SplashFadeSeconds).OnComplete(() => cover.GameObject.SetActive(false));
        }
    }

    // The grid opens at the player's level, and at its chapter's start when the level still shows
    // below that chapter's header: the player sees which chapter they are in.
    private int OpeningItem(int level)
    {
        int first = -1;
        foreach (int start in _chapterStarts)
        {
            if (start <= level)
            {
                first = start;
            }
        }

        bool fits = first >= 0 && ItemStart(level) + Parameters.CellLength - ItemStart(first) + Parameters.headerLength <= ViewportLength;
        return fits ? first : level;
    }

    public void AddItemsAt(int index, IList<MyGridItemModel> items) => Data.InsertItems(index, items);

    public void RemoveItemsFrom(int index, int count) => Data.RemoveItems(index, count);

    public void SetItems(IList<MyGridItemModel> items) => Data.ResetItems(items);

    public void RetrieveDataAndUpdate(int count) => StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(count));

    protected override void Start()
    {
        Data = new ItemList<MyGridItemModel>(this, keepVelocityOnCountChange: true);
        base.Start();
        LoadingController? loading = LoadingController.instances;
        int levelCount = loading != null ? loading.levels.Length : 0;
        ShowChapters(levelCount);
        StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(levelCount));
        StartRoutine(gotoLevel());
        AdsController.ShowHeldAppOpenAd(this);
    }

    protected override void UpdateCellViewsHolder(MyGridItemViewsHolder viewsHolder)
    {
        ItemLevel? item = viewsHolder.itemLevel;
        if (item == null)
        {
            if (!_reportedCellWithoutItem)
            {
                _reportedCellWithoutItem = true;
                Runtime.Log.Error(
                    $"{Parameters.cellTemplate}: the first child of the cell's content view (the cell's first child) carries no ItemLevel, so the level grid's cells stay blank.");
            }

            return;
        }

        int index = viewsHolder.ItemIndex;
        item.LevelIndex = index;
        if (item.txtLevelIndex != null)
        {
            item.txtLevelIndex.text = LabelOf(index);
        }

        int saved = Config.saveLevel;
        if (index < saved)
        {
            item.SetUnLock();
        }
        else if (index == saved)
        {
            item.SetCurrent();
        }
        else
        {
            item.SetLock();
        }

        bool unlocked = index <= saved;
        item.SetStars(unlocked ? LevelRecord.Stars(index) : 0, unlocked && LevelRecord.IsSkipped(index));
    }

    protected override void UpdateSectionHeader(GameObject header, int section, int firstItem, int itemCount)
    {
        ChapterHeader? chapter = header.GetComponent<ChapterHeader>();
        ChapterList? chapters = ChapterList.Current;
        if (chapter == null || chapters == null)
        {
            if (!_reportedHeaderWithoutChapter)
            {
                _reportedHeaderWithoutChapter = true;
                Runtime.Log.Error($"{Parameters.headerTemplate}: the header's root carries no ChapterHeader, so the level grid's chapter headers stay blank.");
            }

            return;
        }

        if (chapter.title != null)
        {
            chapter.title.text = chapters.NameAt(firstItem);
        }

        if (chapter.art != null)
        {
            chapter.art.sprite = chapters.ArtAt(firstItem);
        }

        if (chapter.progress != null && section < _chapterProgress.Length)
        {
            chapter.progress.text = _chapterProgress[section];
        }

        if (chapter.here != null)
        {
            int saved = Config.saveLevel;
            chapter.here.SetActive(saved >= firstItem && saved < firstItem + itemCount);
        }
    }

    /// <summary>Cuts the grid into the chapters of the level list, when the launch scene has a chapter list.</summary>
    private void ShowChapters(int levelCount)
    {
        ChapterList? chapters = ChapterList.Current;
        if (chapters == null)
        {
            return;
        }

        _chapterStarts.Clear();
        chapters.FirstIndices(_chapterStarts);
        _chapterProgress = new string[_chapterStarts.Count];
        int saved = Config.saveLevel;
        for (int i = 0; i < _chapterStarts.Count; i++)
        {
            int first = _chapterStarts[i];
            int count = (i + 1 < _chapterStarts.Count ? _chapterStarts[i + 1] : levelCount) - first;
            _chapterProgress[i] = string.Create(CultureInfo.InvariantCulture, $"{ChapterHeader.Won(first, count, saved)} / {count}");
        }

        SetSections(_chapterStarts);
    }

    private string LabelOf(int index)
    {
        if (index >= _labels.Length)
        {
            int length = Math.Max(index + 1, Data.Count);
            int known = _labels.Length;
            Array.Resize(ref _labels, length);
            for (int i = known; i < length; i++)
            {
                _labels[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        return _labels[index];
    }
}
