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
    private readonly Queue<Fetch> fetches = new(UpdateLimits.MaxParallel);
    private readonly List<Task> settling = [];
    private readonly DownloadMeter meter = new();
    private long fetchedBytes;
    private long fetchedSize;

    /// <summary>The query parameter of the version request that names the release gone back from.</summary>
    public const string RefusedParameter = "refused";

    private LastGoodContent? lastGood;

    /// <summary>The record of the content version that last started cleanly, in the data folder.</summary>
    private LastGoodContent LastGood
    {
        get
        {
            var dataPath = CGameUtil.DataPath;
            if (lastGood is null || lastGood.DataPath != dataPath)
            {
                lastGood = new LastGoodContent(dataPath);
            }

            writer.Keeper = lastGood;
            return lastGood;
        }
    }

    private string? RefusedVersion()
    {
        try
        {
            return LastGood.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not read the last good content version: " + e.Message);
            return null;
        }
    }

    /// <summary>The text beside the count that shows the download's speed and time left (optional).</summary>
    public Text? speedTxt;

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

        // The service hears which release failed to start here, so that it can tell a broken one by its refusals.
        var refused = RefusedVersion();
        if (refused is not null)
        {
            url += "&" + RefusedParameter + "=" + Uri.EscapeDataString(refused);
        }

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

        if (refused is not null && serverVersionCode == refused)
        {
            Log.Error("the update service offers content " + refused + " again, which failed to start here; the game starts with " + localVersion);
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
                throw new ContentUpdateException("the setting " + ManifestSignature.GameIdSetting + " must name the game whose signed content is taken, as " + ManifestSignature.PublicKeySetting + " is set", ShellTexts.Current.BadManifest);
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

    /// <summary>
    /// Reads the limits of the requests (and the number at a time) from the settings again; a check reads them
    /// when it starts, and a tool that drives the download itself after changing them calls this.
    /// </summary>
    internal void ReadLimits() => limits = UpdateLimits.FromSettings();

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
        AbortFetches();
        writer.Reset();
        StartDownloadRoutine(0);
    }

    /// <summary>
    /// Downloads the files from <paramref name="startIndex"/> on, up to the setting's number of requests at a time
    /// (one by default), each streamed into its file in the download folder and verified (its size and its
    /// digest, computed while it arrives) before it is moved into place in the background. Each request leaves
    /// as soon as the body before it in its lane has arrived, without waiting for a frame. A file whose download
    /// stopped earlier goes on from the bytes on disk. Files are taken in list order whatever order their
    /// requests end in, and a file already in place is counted in its turn. The count only grows once a file is
    /// in place, one file per step, so a retry from the count starts with the first file not yet written. The
    /// routine ends once every file is on the disk.
    /// </summary>
    public IEnumerator StartDownLoad(int startIndex)
    {
        var dataPath = CGameUtil.DataPath;
        var dataRoot = Path.GetFullPath(dataPath);
        limits ??= UpdateLimits.FromSettings();
        var parallel = limits.Parallel;

        // Writes left by a download that was stopped are not counted: the list from startIndex redoes them.
        writer.Drain();
        AbortFetches();
        while (!Settled())
        {
            yield return null;
        }

        meter.Reset();
        fetchedBytes = 0;
        fetchedSize = 0;
        for (var i = 0; i < startIndex && i < needUpdateList.Count; i++)
        {
            fetchedSize += filesInPlace.Contains(needUpdateList[i]) ? 0 : serverFileSizes.GetValueOrDefault(needUpdateList[i]);
        }

        // Each of the setting's lanes fetches one file after the other: a request leaves as soon as the body before
        // it in its lane has arrived, whatever the frame, while that body is still being digested and written.
        // Requests are made ahead of the file being taken, so that the lanes never wait for a frame.
        var lanes = new WebRequest?[parallel];
        string? downloads = null;
        var lane = 0;
        var next = startIndex;
        while (next < needUpdateList.Count || fetches.Count > 0)
        {
            while (next < needUpdateList.Count && fetches.Count < UpdateLimits.MaxParallel)
            {
                var path = needUpdateList[next++];
                var target = ContentPaths.Resolve(dataPath, dataRoot, path)!;
                if (filesInPlace.Contains(path))
                {
                    fetches.Enqueue(new Fetch(path, target, string.Empty, 0, null));
                    continue;
                }

                var listed = serverFileSizes.TryGetValue(path, out var size) ? size : -1;
                string temp;
                try
                {
                    downloads ??= ContentStore.DownloadFolderOf(dataPath);
                    temp = ContentStore.DownloadFileIn(downloads, path, serverFilesMd5.GetValueOrDefault(path) ?? string.Empty);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("could not write " + path + ": " + e.Message);
                    AbortFetches();
                    StopDownload(ShellTexts.Current.WriteFailed);
                    yield break;
                }

                var request = WebRequest.GetToFile(hotResUrl + "/" + ContentPaths.ToUrlPath(path), temp, serverFilesSha256 is null ? limits.File(listed) : limits.SignedFile(listed), lanes[lane]);
                lanes[lane] = request;
                lane = (lane + 1) % parallel;
                Log.Info(path);
                fetches.Enqueue(new Fetch(path, target, temp, listed, request));
            }

            var head = fetches.Peek();
            if (head.Request is { IsDone: false })
            {
                // Files before it keep being counted as they reach their place, while a long one arrives.
                yield return null;
                if (!CountWrittenFile())
                {
                    AbortFetches();
                    yield break;
                }

                continue;
            }

            while (writer.IsFull)
            {
                yield return null;
                if (!CountWrittenFile())
                {
                    AbortFetches();
                    yield break;
                }
            }

            fetches.Dequeue();
            if (head.Request is not { } done)
            {
                writer.AddInPlace(head.Path, head.Target);
                continue;
            }

            fetchedBytes += done.DownloadedBytes;
            fetchedSize += Math.Max(0, head.Listed);
            if (!string.IsNullOrEmpty(done.Error) && !done.TooLarge)
            {
                // What arrived stays on disk; the retry goes on from it.
                Log.Error(done.Error);
                done.Dispose();
                AbortFetches();
                StopDownload(ShellTexts.Current.DownloadFailed);
                yield break;
            }

            // A body longer or shorter than its manifest line is as wrong as one with another digest.
            var length = done.ContinuedFrom + done.DownloadedBytes;
            var sizeFault = done.TooLarge
                ? done.Error
                : head.Listed >= 0 && length != head.Listed
                    ? head.Path + " is " + length.ToString(CultureInfo.InvariantCulture) + " bytes long, the manifest lists " + head.Listed.ToString(CultureInfo.InvariantCulture)
                    : null;
            if (sizeFault is not null || !serverFilesMd5.TryGetValue(head.Path, out var expected) || expected != done.BodyMd5)
            {
                Log.Error(head.Path + " md5 不一致 ");
                if (sizeFault is not null)
                {
                    Log.Error(sizeFault);
                }

                done.Dispose();
                settling.Add(DiscardWhenWritten(done, head.Temp));
                AbortFetches();
                StopDownload(ShellTexts.Current.BadFile);
                yield break;
            }

            // Signed content binds each file by SHA-256 too, which MD5's collisions cannot get round.
            if (serverFilesSha256 is not null && (!serverFilesSha256.TryGetValue(head.Path, out var sha256) || sha256 != done.BodySha256))
            {
                Log.Error(head.Path + " does not have the SHA-256 the signed manifest gives it");
                done.Dispose();
                settling.Add(DiscardWhenWritten(done, head.Temp));
                AbortFetches();
                StopDownload(ShellTexts.Current.BadFile);
                yield break;
            }

            done.Dispose();
            writer.AddDownloaded(head.Path, head.Temp, head.Target, done.FileWritten, tagged: length >= WebRequest.PartialWorthKeepingBytes);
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

    /// <summary>
    /// Stops the requests still running; what they received stays on disk for the next download to go on from.
    /// A short file, which is never continued, goes: one fetched ahead in full and never taken would otherwise
    /// stay in the download folder until the next commit. A stopped request may still write or delete its file
    /// for a moment, so the next download waits until every one is settled (<see cref="Settled"/>): its requests
    /// stream into the same files.
    /// </summary>
    private void AbortFetches()
    {
        while (fetches.TryDequeue(out var fetch))
        {
            if (fetch.Request is { } request)
            {
                fetchedBytes += request.DownloadedBytes;
                var length = fetch.Listed >= 0 ? fetch.Listed : request.ContinuedFrom + request.DownloadedBytes;
                request.Dispose();
                settling.Add(length < WebRequest.PartialWorthKeepingBytes ? DiscardWhenWritten(request, fetch.Temp) : request.FileWritten);
            }
        }
    }

    /// <summary>True once the files of stopped or refused requests are written, deleted or discarded.</summary>
    private bool Settled()
    {
        settling.RemoveAll(static t => t.IsCompleted);
        return settling.Count == 0;
    }

    /// <summary>Feeds the meter with the bytes fetched so far, over every request, and shows its line when it changed.</summary>
    private void ShowDownloadSpeed()
    {
        if (speedTxt is null)
        {
            return;
        }

        var fetched = fetchedBytes;
        var have = fetchedSize;
        foreach (var fetch in fetches)
        {
            if (fetch.Request is { } request)
            {
                var received = request.DownloadedBytes;
                fetched += received;
                have += request.ContinuedFrom + received;
            }
        }

        if (meter.Sample(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, fetched, hotResSize - have))
        {
            speedTxt.Value = meter.Text;
        }

        speedTxt.SceneObject.SetShown(true);
    }

    /// <summary>Deletes a download that is not used, once whatever is still being written into it is done.</summary>
    private static Task DiscardWhenWritten(WebRequest request, string temp) =>
        request.FileWritten.ContinueWith(_ => DeleteQuietly(temp), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
            File.Delete(file + WebRequest.PartialTagSuffix);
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
        AbortFetches();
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
        AbortFetches();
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

    /// <summary>One file of the download in its turn: its request, or none when the file is in place already.</summary>
    private readonly record struct Fetch(string Path, string Target, string Temp, long Listed, WebRequest? Request);

}
