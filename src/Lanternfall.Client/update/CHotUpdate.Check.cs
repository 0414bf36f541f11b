using System.Collections;
using System.Globalization;
using System.Text.Json;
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
    private Routine? download;

    private static bool IsAndroid => Application.Platform == RuntimePlatform.Android;

    private static bool IsIos => Application.Platform == RuntimePlatform.IPhonePlayer;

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
            EnterWithLocalContent(new ContentUpdateException("the data folder holds no readable version.txt: " + e.Message, UpdateTexts.BadVersion));
            yield break;
        }

        serverVersionCode = localVersion;
        var url = string.Format(
            CultureInfo.InvariantCulture,
            "{0}:{1}/version?channel={2}&bundle={3}",
            CGameUtil.getStringFromMetaData("GMCDomainName"),
            CGameUtil.getStringFromMetaData("GMCPort"),
            Uri.EscapeDataString(CGameUtil.getStringFromMetaData("subChannelID")),
            Uri.EscapeDataString(CGameUtil.getStringFromMetaData("bundleid")));
        var query = WebRequest.Get(url);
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
            EnterWithLocalContent(new ContentUpdateException("the local version '" + localVersion + "' is not four integers", UpdateTexts.BadVersion));
            yield break;
        }

        if (!ContentVersion.TryParse(serverVersionCode, out var server))
        {
            EnterWithLocalContent(new ContentUpdateException("the server version '" + serverVersionCode + "' is not four integers", UpdateTexts.BadVersion));
            yield break;
        }

        if (local.PackageWeight < server.PackageWeight)
        {
            Application.OpenURL(qzUpdateUrl);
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
            localDigests = ReadLocalDigests();
        }
        catch (ContentUpdateException e)
        {
            EnterWithLocalContent(e);
            yield break;
        }

        serverFileInfos = null;
        serverFilesMd5.Clear();
        var manifest = WebRequest.Get(hotResVersionUrl);
        yield return manifest;
        if (!string.IsNullOrEmpty(manifest.Error))
        {
            Log.Error(manifest.Error);
        }
        else
        {
            try
            {
                CompareManifest(manifest.Text, localDigests);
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

        hotUpdateOkBtn.OnClick.RemoveAllListeners();
        hotUpdateOkBtn.OnClick.AddListener(OnHotUpdateOkBtnClick);
        InitHotUpdate();
    }

    /// <summary>
    /// Reads the version answer into the fields. An answer whose "code" is not "0" is ignored; one that is not
    /// a JSON object, or whose fields are not strings, cannot be used and raises.
    /// </summary>
    public void ResoveServerInfo(string info)
    {
        if (string.IsNullOrEmpty(info))
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(info);
        }
        catch (JsonException e)
        {
            throw new ContentUpdateException("the version answer is not JSON: " + e.Message, UpdateTexts.BadAnswer);
        }

        using (document)
        {
            var answer = document.RootElement;
            if (answer.ValueKind != JsonValueKind.Object)
            {
                throw new ContentUpdateException("the version answer is not a JSON object", UpdateTexts.BadAnswer);
            }

            if (AnswerText(answer, "code") != "0")
            {
                return;
            }

            var package = AnswerText(answer, "qzgx_bbh");
            var resource = AnswerText(answer, "zy_bbh");
            string? manifestKey = null;
            string? packageKey = null;
            if (IsIos)
            {
                manifestKey = "zygx_ios";
                packageKey = "qzgx_ios";
            }
            else
            {
                // Android, and every desktop player, which answers like the engine's editor on Windows.
                manifestKey = "zygx_az";
                packageKey = "qzgx_az";
            }

            var manifestUrl = AnswerText(answer, manifestKey);
            var packageUrl = AnswerText(answer, packageKey);
            var resourceUrl = AnswerText(answer, IsAndroid ? "test_resource_url" : "resource_url");

            if (package is not null)
            {
                qzUpdateVersion = package;
            }

            if (resource is not null)
            {
                serverVersionCode = qzUpdateVersion + "." + resource;
            }

            hotResVersionUrl = manifestUrl ?? hotResVersionUrl;
            qzUpdateUrl = packageUrl ?? qzUpdateUrl;
            hotResUrl = resourceUrl ?? hotResUrl;
        }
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
            updateTipsTxt.Value = string.Format(CultureInfo.InvariantCulture, UpdateTexts.SizePrompt, megabytes);
            hotUpdateTips.SetActive(true);
            return;
        }

        OnHotUpdateOkBtnClick();
    }

    public void OnHotUpdateOkBtnClick()
    {
        hotUpdateTips.SetActive(false);
        curState = HotUpdateState.HUS_正在热更新;
        curHotUpdateNum = 0;
        maxHotUpdateNum = needUpdateList.Count;
        download?.Stop();
        writer.Reset();
        StartDownloadRoutine(0);
    }

    /// <summary>
    /// Downloads the files from <paramref name="startIndex"/> on, one request at a time, each verified first
    /// (its digest is computed while it arrives). A verified file is put in place in the background while the
    /// next one downloads; the count only grows once a file is in place, one file per step, so a retry from the
    /// count starts with the first file not yet written. The routine ends once every file is on the disk.
    /// </summary>
    public IEnumerator StartDownLoad(int startIndex)
    {
        var dataPath = CGameUtil.DataPath;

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
            var request = WebRequest.GetWithDigest(hotResUrl + "/" + ContentPaths.ToUrlPath(path));
            Log.Info(path);
            yield return request;
            if (!CountWrittenFile())
            {
                request.Dispose();
                yield break;
            }

            if (!string.IsNullOrEmpty(request.Error))
            {
                Log.Error(request.Error);
                request.Dispose();
                StopDownload(UpdateTexts.DownloadFailed);
                yield break;
            }

            var bytes = request.Bytes;
            if (!serverFilesMd5.TryGetValue(path, out var expected) || expected != request.BodyMd5)
            {
                Log.Error(path + " md5 不一致 ");
                request.Dispose();
                StopDownload(UpdateTexts.DigestMismatch);
                yield break;
            }

            request.Dispose();
            writer.Add(path, ContentPaths.Resolve(dataPath, path)!, dataPath, bytes);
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

    private static string? AnswerText(JsonElement answer, string key)
    {
        if (!answer.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new ContentUpdateException("the version answer's \"" + key + "\" is not a string", UpdateTexts.BadAnswer);
    }

    private static Dictionary<string, string> ReadLocalDigests()
    {
        var path = CGameUtil.DataPath + ContentStore.ManifestName;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentUpdateException("the local manifest cannot be read: " + e.Message, UpdateTexts.BadManifest);
        }

        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            var fields = line.Split('|');
            if (!digests.TryAdd(fields[0], fields[1]))
            {
                throw new ContentUpdateException("the local manifest names '" + fields[0] + "' twice", UpdateTexts.BadManifest);
            }
        }

        return digests;
    }

    /// <summary>Picks the files whose digest differs from the local manifest's, in the server manifest's order.</summary>
    private void CompareManifest(string text, Dictionary<string, string> localDigests)
    {
        var lines = text.Split('\n');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        long size = 0;
        foreach (var line in lines)
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            var fields = line.Split('|');
            if (fields.Length < 3 || !long.TryParse(fields[2], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var fileSize))
            {
                throw new ContentUpdateException("the server manifest has a line without path, digest and size: " + line, UpdateTexts.BadManifest);
            }

            var path = fields[0];
            var digest = fields[1];
            if (!seen.Add(path))
            {
                throw new ContentUpdateException("the server manifest names '" + path + "' twice", UpdateTexts.BadManifest);
            }

            if (ContentPaths.Resolve(CGameUtil.DataPath, path) is null)
            {
                Log.Error("the server manifest names a path outside the data folder, skipped: " + path);
                continue;
            }

            if (!localDigests.TryGetValue(path, out var local) || local != digest)
            {
                list.Add(path);
                size += fileSize;
                digests[path] = digest;
            }
        }

        serverFileInfos = lines;
        needUpdateList.AddRange(list);
        hotResSize = size;
        foreach (var (path, digest) in digests)
        {
            serverFilesMd5[path] = digest;
        }
    }

    private void StartDownloadRoutine(int startIndex)
    {
        // One download at a time: a second routine would write the same files and count them twice.
        download?.Stop();
        download = StartCoroutine(StartDownLoad(startIndex));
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
        ShowPopup(UpdateTexts.WriteFailed);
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
        popupPanel.SetActive(true);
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
            ShowNotice(UpdateTexts.CommitFailed, "could not commit the update: " + e.Message);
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
