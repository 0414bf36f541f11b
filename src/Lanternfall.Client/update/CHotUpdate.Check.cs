using System.Collections;
using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>The version check, the verified download of changed files, and the commit.</summary>
public sealed partial class CHotUpdate
{
    /// <summary>Above this many megabytes the player is asked before the download starts.</summary>
    public const float PromptMegabytes = 10f;

    public string serverVersionCode = string.Empty;
    public string qzUpdateVersion = string.Empty;
    public string hotResVersionUrl = string.Empty;
    public string qzUpdateUrl = string.Empty;
    public string hotResUrl = string.Empty;
    public List<string> needUpdateList = [];
    public Dictionary<string, string> serverFilesMd5 = new(StringComparer.Ordinal);
    public string[]? serverFileInfos;
    public long hotResSize;
    public int curHotUpdateNum;
    public int maxHotUpdateNum;

    private readonly DownloadWriter writer = new();

    // The SHA-256 of each file of signed content; null without a key.
    private Dictionary<string, string>? serverFilesSha256;
    private Dictionary<string, long> serverFileSizes = new(StringComparer.Ordinal);
    private HashSet<string> filesInPlace = new(StringComparer.Ordinal);
    private UpdateLimits? limits;
    private Routine? download;

    /// <summary>The whole check: version query, comparison, and the manifest of a resource update.</summary>
    public IEnumerator CheckUpdate()
    {
        hotResSize = 0;
        needUpdateList.Clear();
        string localVersion;
        try
        {
            localVersion = CGameUtil.getStringFromMetaData("version");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EnterWithLocalContent(new ContentUpdateException("the data folder holds no readable version.txt: " + e.Message, ShellTexts.Current.BadVersion));
            yield break;
        }

        serverVersionCode = localVersion;
        limits = UpdateLimits.FromSettings();
        var url = string.Format(
            CultureInfo.InvariantCulture,
            "{0}:{1}/version?channel={2}&bundle={3}",
            CGameUtil.getStringFromMetaData("GMCDomainName"),
            CGameUtil.getStringFromMetaData("GMCPort"),
            Uri.EscapeDataString(CGameUtil.getStringFromMetaData("subChannelID")),
            Uri.EscapeDataString(CGameUtil.getStringFromMetaData("bundleid")));
        var query = WebRequest.Get(url, limits.VersionQuery);
        yield return query;
        ContentUpdateException? fault = null;
        if (!string.IsNullOrEmpty(query.Error))
        {
            Log.Error(query.Error);
        }
        else
        {
            try
            {
                ResoveServerInfo(query.Text);
            }
            catch (ContentUpdateException e)
            {
                fault = e;
            }
        }

        query.Dispose();
        if (fault is not null)
        {
            EnterWithLocalContent(fault);
            yield break;
        }

        Log.Info("本地版本号: " + localVersion);
        Log.Info("服务器版本： " + serverVersionCode);
        if (localVersion == serverVersionCode)
        {
            HotUpdateFinish();
            yield break;
        }

        if (!ContentVersion.TryParse(localVersion, out var local))
        {
            EnterWithLocalContent(new ContentUpdateException("the local version '" + localVersion + "' is not four integers", ShellTexts.Current.BadVersion));
            yield break;
        }

        if (!ContentVersion.TryParse(serverVersionCode, out var server))
        {
            EnterWithLocalContent(new ContentUpdateException("the server version '" + serverVersionCode + "' is not four integers", ShellTexts.Current.BadVersion));
            yield break;
        }

        if (local.PackageWeight < server.PackageWeight)
        {
            Application.OpenLink(qzUpdateUrl);
            yield break;
        }

        if (local.PackageWeight != server.PackageWeight || local.Resource >= server.Resource)
        {
            HotUpdateFinish();
            yield break;
        }

        Dictionary<string, string> localDigests;
        try
        {
            localDigests = ManifestDifference.ReadLocalDigests(CGameUtil.DataPath + ContentStore.ManifestName);
        }
        catch (ContentUpdateException e)
        {
            EnterWithLocalContent(e);
            yield break;
        }

        Org.BouncyCastle.Crypto.Parameters.Ed25519PublicKeyParameters? publicKey;
        var gameId = CGameUtil.getStringFromMetaData(ManifestSignature.GameIdSetting);
        try
        {
            publicKey = ManifestSignature.ReadKey(CGameUtil.getStringFromMetaData(ManifestSignature.PublicKeySetting));
            if (publicKey is not null && string.IsNullOrWhiteSpace(gameId))
            {
                throw new ContentUpdateException("the setting " + ManifestSignature.GameIdSetting + " must name the game whose signed content is taken, as " + ManifestSignature.PublicKeySetting + " is set", UpdateTexts.BadManifest);
            }
        }
        catch (ContentUpdateException e)
        {
            EnterWithLocalContent(e);
            yield break;
        }

        serverFileInfos = null;
        serverFilesMd5.Clear();
        serverFilesSha256 = null;
        filesInPlace.Clear();
        var manifest = WebRequest.Get(hotResVersionUrl, limits.Manifest);
        yield return manifest;
        ManifestDifference? difference = null;
        if (string.IsNullOrEmpty(manifest.Error) && publicKey is not null)
        {
            // A signed update: the manifest counts only once the statement the key signed vouches for it, for
            // this game and a newer version; otherwise, as with a failed version query, the game starts with the
            // local content.
            var statementUrl = ManifestSignature.StatementUrl(hotResVersionUrl);
            var statement = WebRequest.Get(statementUrl, limits.Statement);
            yield return statement;
            SignedContent? signed = null;
            string? refusal;
            if (!string.IsNullOrEmpty(statement.Error))
            {
                refusal = "the manifest's signature could not be fetched: " + statement.Error;
            }
            else
            {
                signed = SignedContent.Read(publicKey, statement.Bytes, out var unreadable);
                refusal = signed is null
                    ? "the manifest's signature does not verify with the configured key: " + statementUrl + " (" + unreadable + ")"
                    : signed.Mismatch(manifest.Bytes) is { } mismatch
                        ? "the manifest's signature does not verify with the configured key: " + statementUrl + " (" + mismatch + ")"
                        : SignedRefusal(signed, gameId.Trim(), local);
            }

            statement.Dispose();
            if (refusal is not null)
            {
                Log.Error(refusal);
                manifest.Dispose();
                HotUpdateFinish();
                yield break;
            }

            // The version kept is the one the key signed: the answer is signed by nobody, and whoever answers in
            // its place could name any version (one far ahead would hold back every later release).
            if (signed!.Version != serverVersionCode)
            {
                Log.Warning("the version answer says " + serverVersionCode + "; the signed manifest is of version " + signed.Version + ", which is the one kept");
            }

            serverVersionCode = signed.Version;
            serverFilesSha256 = signed.FileSha256;
        }

        if (!string.IsNullOrEmpty(manifest.Error))
        {
            Log.Error(manifest.Error);
        }
        else
        {
            try
            {
                difference = ManifestDifference.Compare(manifest.Text, localDigests, CGameUtil.DataPath);
            }
            catch (ContentUpdateException e)
            {
                fault = e;
            }
        }

        manifest.Dispose();
        if (fault is not null)
        {
            needUpdateList.Clear();
            serverFilesMd5.Clear();
            EnterWithLocalContent(fault);
            yield break;
        }

        if (difference is not null)
        {
            TakeDifference(difference);

            // Files an earlier, interrupted update already put in place are not fetched again. Their digests are
            // computed in the background; the screen keeps drawing meanwhile.
            var dataPath = CGameUtil.DataPath;
            var sha256 = serverFilesSha256;
            var inPlace = Task.Run(() => difference.FindInPlace(dataPath, sha256));
            while (!inPlace.IsCompleted)
            {
                yield return null;
            }

            filesInPlace = inPlace.Result;
            foreach (var path in filesInPlace)
            {
                hotResSize -= serverFileSizes[path];
            }

            if (filesInPlace.Count > 0)
            {
                Log.Info(filesInPlace.Count.ToString(CultureInfo.InvariantCulture) + " changed files are in place already and are not downloaded again");
            }
        }

        hotUpdateOkBtn.OnClick.ClearListeners();
        hotUpdateOkBtn.OnClick.Listen(OnHotUpdateOkBtnClick);
        InitHotUpdate();
    }

    /// <summary>
    /// Reads the version answer into the fields. An answer whose "code" is not "0" is ignored; one that is not
    /// a JSON object, whose fields are not strings, or whose addresses are not http or https, cannot be used
    /// and raises.
    /// </summary>
    public void ResoveServerInfo(string info)
    {
        var answer = VersionAnswer.Parse(info, Application.Platform);
        if (answer is null)
        {
            return;
        }

        if (answer.PackageVersion is not null)
        {
            qzUpdateVersion = answer.PackageVersion;
        }

        if (answer.ResourceVersion is not null)
        {
            serverVersionCode = qzUpdateVersion + "." + answer.ResourceVersion;
        }

        hotResVersionUrl = answer.ManifestUrl ?? hotResVersionUrl;
        qzUpdateUrl = answer.PackageUrl ?? qzUpdateUrl;
        hotResUrl = answer.ResourceUrl ?? hotResUrl;
    }

    /// <summary>Starts the download at once, or asks the player first when it is larger than 10 megabytes.</summary>
    public void InitHotUpdate()
    {
        if (needUpdateList.Count == 0)
        {
            HotUpdateFinish();
            return;
        }

        var megabytes = hotResSize / 1024f / 1024f;
        if (megabytes > PromptMegabytes)
        {
            updateTipsTxt.Value = string.Format(CultureInfo.InvariantCulture, ShellTexts.Current.SizePrompt, megabytes);
            hotUpdateTips.SetShown(true);
            return;
        }

        OnHotUpdateOkBtnClick();
    }

    public void OnHotUpdateOkBtnClick()
    {
        hotUpdateTips.SetShown(false);
        curState = HotUpdateState.HUS_正在热更新;
        curHotUpdateNum = 0;
        maxHotUpdateNum = needUpdateList.Count;
        download?.Stop();
        writer.Reset();
        StartDownloadRoutine(0);
    }

    /// <summary>
    /// Downloads the files from <paramref name="startIndex"/> on, one request at a time, each streamed into a
    /// temporary file and verified (its size and its digest, computed while it arrives) before it is moved into
    /// place in the background while the next one downloads. A file already in place is counted in its turn.
    /// The count only grows once a file is in place, one file per step, so a retry from the count starts with
    /// the first file not yet written. The routine ends once every file is on the disk.
    /// </summary>
    public IEnumerator StartDownLoad(int startIndex)
    {
        var dataPath = CGameUtil.DataPath;
        var dataRoot = Path.GetFullPath(dataPath);
        limits ??= UpdateLimits.FromSettings();

        // Writes left by a download that was stopped are not counted: the list from startIndex redoes them.
        writer.Drain();
        for (var i = startIndex; i < needUpdateList.Count; i++)
        {
            while (writer.IsFull)
            {
                yield return null;
                if (!CountWrittenFile())
                {
                    yield break;
                }
            }

            var path = needUpdateList[i];
            var target = ContentPaths.Resolve(dataPath, dataRoot, path)!;
            if (filesInPlace.Contains(path))
            {
                writer.AddInPlace(path, target);
                continue;
            }

            var listed = serverFileSizes.TryGetValue(path, out var size) ? size : -1;
            string temp;
            try
            {
                temp = ContentStore.NewDownloadFile(dataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("could not write " + path + ": " + e.Message);
                StopDownload(ShellTexts.Current.WriteFailed);
                yield break;
            }

            var request = WebRequest.GetToFile(hotResUrl + "/" + ContentPaths.ToUrlPath(path), temp, serverFilesSha256 is null ? limits.File(listed) : limits.SignedFile(listed));
            Log.Info(path);
            yield return request;
            if (!CountWrittenFile())
            {
                request.Dispose();
                DiscardWhenWritten(request, temp);
                yield break;
            }

            if (!string.IsNullOrEmpty(request.Error) && !request.TooLarge)
            {
                Log.Error(request.Error);
                request.Dispose();
                StopDownload(ShellTexts.Current.DownloadFailed);
                yield break;
            }

            // A body longer or shorter than its manifest line is as wrong as one with another digest.
            var sizeFault = request.TooLarge
                ? request.Error
                : listed >= 0 && request.DownloadedBytes != listed
                    ? path + " is " + request.DownloadedBytes.ToString(CultureInfo.InvariantCulture) + " bytes long, the manifest lists " + listed.ToString(CultureInfo.InvariantCulture)
                    : null;
            if (sizeFault is not null || !serverFilesMd5.TryGetValue(path, out var expected) || expected != request.BodyMd5)
            {
                Log.Error(path + " md5 不一致 ");
                if (sizeFault is not null)
                {
                    Log.Error(sizeFault);
                }

                request.Dispose();
                DiscardWhenWritten(request, temp);
                StopDownload(ShellTexts.Current.BadFile);
                yield break;
            }

            // Signed content binds each file by SHA-256 too, which MD5's collisions cannot get round.
            if (serverFilesSha256 is not null && (!serverFilesSha256.TryGetValue(path, out var sha256) || sha256 != request.BodySha256))
            {
                Log.Error(path + " does not have the SHA-256 the signed manifest gives it");
                request.Dispose();
                DiscardWhenWritten(request, temp);
                StopDownload(UpdateTexts.DigestMismatch);
                yield break;
            }

            request.Dispose();
            writer.AddDownloaded(path, temp, target, request.FileWritten);
        }

        while (writer.Pending > 0)
        {
            yield return null;
            if (!CountWrittenFile())
            {
                yield break;
            }
        }

        // Every file is in place; they reach the disk together, and the commit waits for that.
        var durable = writer.MakeDurable();
        while (!durable.IsCompleted)
        {
            yield return null;
        }

        yield return null;
    }

    /// <summary>
    /// Why a statement the key signed is still not taken, or null: it is for another game, or its version is not
    /// newer than the local one (an old build replayed) or belongs to another package.
    /// </summary>
    private static string? SignedRefusal(SignedContent signed, string gameId, ContentVersion local)
    {
        if (signed.Game != gameId)
        {
            return "the signed manifest is for the game '" + signed.Game + "', not '" + gameId + "' (setting " + ManifestSignature.GameIdSetting + ")";
        }

        ContentVersion.TryParse(signed.Version, out var version);
        if (version.PackageWeight != local.PackageWeight)
        {
            return "the signed manifest is of version " + signed.Version + ", for another package than the local version " + local.Text;
        }

        return version.Resource <= local.Resource
            ? "the signed manifest is of version " + signed.Version + ", which is not newer than the local version " + local.Text
            : null;
    }

    /// <summary>Deletes a download that is not used, once whatever is still being written into it is done.</summary>
    private static void DiscardWhenWritten(WebRequest request, string temp) =>
        request.FileWritten.ContinueWith(_ => DeleteQuietly(temp), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the download folder's clean-up at the next commit or start.
        }
    }

    /// <summary>Takes the files a server manifest changes into the download fields.</summary>
    private void TakeDifference(ManifestDifference difference)
    {
        serverFileInfos = difference.Lines;
        needUpdateList.AddRange(difference.Paths);
        hotResSize = difference.TotalSize;
        serverFileSizes = difference.Sizes;
        foreach (var (path, digest) in difference.Digests)
        {
            serverFilesMd5[path] = digest;
        }
    }

    private void StartDownloadRoutine(int startIndex)
    {
        // One download at a time: a second routine would write the same files and count them twice.
        download?.Stop();
        download = StartRoutine(StartDownLoad(startIndex));
    }

    /// <summary>Counts the next file put in place, if it is; false (popup shown) when it could not be written.</summary>
    private bool CountWrittenFile()
    {
        curHotUpdateNum += writer.TakeFinished(1, out var failedPath, out var failure);
        if (failure is null)
        {
            return true;
        }

        Log.Error("could not write " + failedPath + ": " + failure.Message);

        // The files after it may be in place too; the retry starts with the failed one and writes them again.
        writer.Drain();
        ShowPopup(ShellTexts.Current.WriteFailed);
        return false;
    }

    /// <summary>Ends the download at a failed file: the files before it are counted once in place.</summary>
    private void StopDownload(string popup)
    {
        curHotUpdateNum += writer.Drain();
        ShowPopup(popup);
    }

    /// <summary>Waits for files still being put in place, before their folder is emptied.</summary>
    private void AbandonDownload()
    {
        download?.Stop();
        writer.Reset();
    }

    private void ShowPopup(string text)
    {
        popupContent.Value = text;
        popupPanel.SetShown(true);
    }

    /// <summary>Writes the server manifest and version once every file is written and the bar is full.</summary>
    private void CommitUpdate()
    {
        try
        {
            writer.WaitDurable();
            ContentStore.Commit(CGameUtil.DataPath, serverFileInfos ?? [], serverVersionCode);
            Committed?.Invoke(this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowNotice(ShellTexts.Current.CommitFailed, "could not commit the update: " + e.Message);
        }

        HotUpdateFinish();
    }

    /// <summary>The check cannot go on: the problem is logged and shown, then the game starts with the local content.</summary>
    private void EnterWithLocalContent(ContentUpdateException fault)
    {
        ShowNotice(fault.PlayerText, fault.Message);
        HotUpdateFinish();
    }
}
