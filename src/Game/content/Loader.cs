using System.Globalization;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Game.Content;

/// <summary>
/// Reads the pack list, the user record and the level files, and hands them to the state store. Runs once
/// at start-up as a chain (pack list, user record, level file of the pack to play next) and again for each
/// pack whose level file is first needed. Reads complete on the main thread in a later frame.
/// </summary>
public class Loader : Common
{
    public LoaderLevels? loaderLevels { get; internal set; }
    public LoaderPacks? loaderPacks { get; internal set; }
    private PackData[]? packsData;
    private LevelData[]? levelsData;
    private UserData? userData;

    // The one place a level request waits while its pack's file is read: the latest per pack opens when the read ends.
    private readonly Dictionary<int, LevelRequest> pendingLevels = new();

    protected override void Start()
    {
        loaderLevels ??= GetComponent<LoaderLevels>() ?? new LoaderLevels();
        loaderPacks ??= GetComponent<LoaderPacks>() ?? new LoaderPacks();
    }

    private GamePlatform Platform => main.Platform;

    private void Log(string line) => Scene.Log(line);

    /// <summary>Starts the start-up chain.</summary>
    public void Load() => LoadPacksData();

    public void LoadPacksData()
    {
        var path = main.GetJsonPacksPath();
        Platform.Content.ReadTextAsync(path, LoaderPacks.MaxFileBytes, (text, error) =>
        {
            if (text is null)
            {
                StartUpStopped(new Damage($"Cannot read the pack list {path}: {error}.", "damage.packsUnreadable", [path, Reason(error, path)]));
                return;
            }
            loaderPacks!.SetJsonString(text);
            try
            {
                packsData = loaderPacks.Load();
            }
            catch (ContentFormatException e)
            {
                StartUpStopped(new Damage($"The pack list cannot be used: {e.Message}.", "damage.packsUnusable", [e.Message]));
                return;
            }
            Content.SetPacksData(packsData);
            LoadUserData();
        });
    }

    public void LoadUserData()
    {
        var read = UserDataStorage.Read(
            Platform.DataFolder, main.GetUserDataPath(), Platform.Clock.Now.ToUniversalTime(), Log);
        userData = read.User;
        if (read.Original is { } original)
        {
            controller.saver?.SetRepairedOriginal(original, read.Repairs);
        }
        LoadLevelsData();
    }

    public void LoadLevelsData()
    {
        var pack_id = userData!.nextPlayPackID;
        if (!IsKnownPack(pack_id))
        {
            var fallback = FallbackPackID();
            if (fallback == 0)
            {
                StartUpStopped(new Damage("The pack list has no packs.", "damage.noPacks", []));
                return;
            }
            Log($"The user record asks for pack {pack_id}, which the pack list does not have; reading pack {fallback} instead.");
            pack_id = fallback;
        }
        ReadLevels(pack_id, levels =>
        {
            StoreFirstLevels(levels);
            Session.SetIsLoadedLoader(true);
            controller.TryStartApp();
        }, problem => TryAnotherPack(problem, (packsData ?? []).Select(p => p.id).Where(id => id != pack_id).ToList(), 0));
    }

    private void StoreFirstLevels(LevelData[] levels)
    {
        levelsData = levels;
        Record.SetUserData(userData!);
        Content.SetLevelsData(levels);
        Progress.UpdateEasyIndexes(Content);
    }

    // The pack the start needs cannot be used: look for one that can, so that the damage page can offer the
    // menu. The record and that pack are stored, and the start goes on when the player asks for the menu.
    private void TryAnotherPack(Damage problem, List<int> others, int next)
    {
        if (next >= others.Count)
        {
            controller.ShowContentDamage(problem, canGoMenu: false);
            return;
        }
        ReadLevels(others[next], levels =>
        {
            StoreFirstLevels(levels);
            controller.ShowContentDamage(problem, canGoMenu: true);
        }, _ => TryAnotherPack(problem, others, next + 1));
    }

    /// <summary>The damage page's menu button: the start goes on with the pack that could be read.</summary>
    public void ContinueAfterDamage()
    {
        if (Record.GetUserData() is null || Session.GetIsLoadedLoader())
        {
            return;
        }
        Session.SetIsLoadedLoader(true);
        controller.TryStartApp();
    }

    // Nothing can be played: one line in the log, and the same text on the damage page.
    private void StartUpStopped(Damage problem)
    {
        Log(problem.Problem + " The game cannot start without it.");
        controller.ShowContentDamage(problem, canGoMenu: false);
    }

    /// <summary>Reads one more pack's level file, then opens the requested level.</summary>
    public void LoadLevelsDataMore(LevelRequest request)
    {
        var pack_id = request.PackId;
        if (Content.IsLoadedPack(pack_id))
        {
            Navigation.GoPageLocation(request); // already here: never read a file twice
            return;
        }
        if (Content.IsReadingPack(pack_id))
        {
            pendingLevels[pack_id] = request; // the file is on its way; open the latest request
            return;
        }
        if (!IsKnownPack(pack_id))
        {
            Log($"Level {request.LevelId} cannot open: pack {pack_id} is not in the pack list.");
            Navigation.RecoverFromLevelNotOpened();
            return;
        }
        pendingLevels[pack_id] = request;
        ReadLevels(pack_id, levels =>
        {
            levelsData = levels;
            Content.AddLevelsData(levels);
            Progress.UpdateEasyIndexes(Content);
            if (pendingLevels.Remove(pack_id, out var parked))
            {
                Navigation.Go(new PageRequest<LevelRequest>(Pages.Location, parked));
            }
        }, _ =>
        {
            pendingLevels.Remove(pack_id);
            Navigation.RecoverFromLevelNotOpened(); // the page that asked has already hidden itself
            controller.NotificationLevelDamaged();
        });
    }

    // Reads and decodes one level file. The pack counts as loaded (marked) only once its levels are
    // stored, so no request can ever find it marked without its levels; a failed read leaves it unmarked
    // and a later request reads it again.
    private void ReadLevels(int pack_id, Action<LevelData[]> stored, Action<Damage> failed)
    {
        var path = main.GetJsonLevelsPath(pack_id);
        Content.SetReadingPack(pack_id, true);
        Platform.Content.ReadTextAsync(path, LoaderLevels.MaxFileBytes, (text, error) =>
        {
            Content.SetReadingPack(pack_id, false);
            if (text is null)
            {
                var problem = $"Cannot read the level file {path} of pack {pack_id}: {error}.";
                Log(problem);
                Content.RemoveLoadedPacksID(pack_id);
                Content.SetDamagedPack(pack_id, true);
                failed(new Damage(problem, "damage.levelsUnreadable", [path, pack_id.ToString(CultureInfo.InvariantCulture), Reason(error, path)]));
                return;
            }
            LevelData[] levels;
            try
            {
                loaderLevels!.SetJsonString(text, path);
                levels = loaderLevels.Load();
            }
            catch (ContentFormatException e)
            {
                var problem = $"The level file of pack {pack_id} cannot be used: {e.Message}.";
                Log(problem);
                Content.RemoveLoadedPacksID(pack_id);
                Content.SetDamagedPack(pack_id, true);
                failed(new Damage(problem, "damage.levelsUnusable", [pack_id.ToString(CultureInfo.InvariantCulture), e.Message]));
                return;
            }
            Content.AddLoadedPacksID(pack_id);
            Content.SetDamagedPack(pack_id, false);
            stored(levels);
        });
    }

    // The player's page names the file once: the reader's "cannot read PATH: " before the reason is dropped.
    private static string Reason(string? error, string path)
    {
        var prefix = "cannot read " + path + ": ";
        return error is null ? "" : error.StartsWith(prefix, StringComparison.Ordinal) ? error[prefix.Length..] : error;
    }

    private bool IsKnownPack(int pack_id) => pack_id > 0 && (packsData ?? []).Any(p => p.id == pack_id);

    // A record that names an unknown pack reads the default pack, or else the first one of the list.
    private int FallbackPackID()
    {
        var packs = packsData ?? [];
        if (packs.Any(p => p.id == UserData.DefaultNextPlayPackID))
        {
            return UserData.DefaultNextPlayPackID;
        }
        return packs.Length > 0 ? packs[0].id : 0;
    }
}
