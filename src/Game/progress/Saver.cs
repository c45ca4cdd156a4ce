namespace Pairline.Game.Progress;

/// <summary>Writes the live user record to its file.</summary>
public class Saver : Common
{
    public SaverUser? saverUser;

    protected override void Start() => saverUser ??= GetComponent<SaverUser>();

    /// <summary>Writes the live record; a failed write is logged and the live record stays as it is.</summary>
    public bool SaveUser()
    {
        saverUser ??= GetComponent<SaverUser>();
        if (data.GetUserData() is not { } user)
        {
            Scene.Log("User record not saved: it has not been loaded yet.");
            return false;
        }
        if (saverUser is null)
        {
            Scene.Log("User record not saved: the saver has no writer.");
            return false;
        }
        return saverUser.Save(user, main.GetUserDataPath());
    }
}

/// <summary>The writer of the record file: one whole message, replaced atomically.</summary>
public class SaverUser : Component
{
    public IDataFolder? folder;

    public Action<string>? log;

    /// <summary>Writes the whole record to <paramref name="path"/>, replacing the old file only once the new one is complete.</summary>
    public bool Save(UserData userData, string path)
    {
        var target = folder ?? GetComponent<Saver>()?.main.Platform.DataFolder;
        var write = log ?? (line => Scene.Log(line));
        if (target is null)
        {
            write($"User record {path} not saved: no data folder.");
            return false;
        }
        return UserDataStorage.TrySave(target, path, userData, write);
    }
}
