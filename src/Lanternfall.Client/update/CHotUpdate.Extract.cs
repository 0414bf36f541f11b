/*
 * Fills the data folder from the packaged content and then hands over to the version check.
 * CheckExtractResource either goes straight to CopyFinished or starts OnExtractResource, which
 * empties the folder, copies the manifest and passes it to CopyInfoFileFinished. From there
 * CopyMultipleFiles starts one routine per manifest line of a batch; the routines report to
 * CopyFileFinished, which starts the next batch or ends in CopyFinished. The shared state is
 * curCopyNum, which is both the progress shown on screen and the start of the next batch, and
 * missingPackagedFiles, which gathers failures until CopyFinished reports them.
 */
using System.Collections;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>First-run extraction: the packaged content copied into the data folder, fifteen files at a time.</summary>
public sealed partial class CHotUpdate
{
    public string[] filesNeedToCopy = [];
    /// <summary>
    /// Counts manifest lines dealt with, including blank, refused and failed ones, not files that
    /// arrived.
    /// </summary>
    public int curCopyNum;
    public int maxCopyNum;
    /// <summary>
    /// Must be positive: with 0 a batch would start no routine, so nothing would be counted and the
    /// extraction would stall.
    /// </summary>
    public int copyStep = 15;

    /// <summary>Packaged files that could not be copied in this extraction (missing or unreadable).</summary>
    private readonly HashSet<string> missingPackagedFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// On Android the packaged files sit inside the application archive, where File.Copy cannot
    /// open them, so they are read through WebRequest.
    /// </summary>
    private static bool ReadsPackageByRequest => Application.Platform == PlatformKind.Android;

    /// <summary>
    /// Skips the extraction when the data folder, its "lua/" folder and its files.txt exist and the stored
    /// preference says the last extraction finished; otherwise extracts everything again.
    /// </summary>
    public void CheckExtractResource()
    {
        var dataPath = CGameUtil.DataPath;
        // The path is joined by plain concatenation, so DataPath has to end with a separator. A
        // preference never stored reads as 0 and leads to an extraction.
        var complete = Directory.Exists(dataPath)
            && Directory.Exists(dataPath + "lua/")
            && File.Exists(dataPath + ContentStore.ManifestName)
            && Preferences.Get(ExtractedPreference, 0) == 1;
        if (complete)
        {
            CopyFinished();
            return;
        }

        // Cleared before the folder is touched and set again only in CopyFinished, so an
        // extraction cut short is repeated at the next launch.
        Preferences.Set(ExtractedPreference, 0);
        StartRoutine(OnExtractResource());
    }

    /// <summary>Recreates the data folder and copies files.txt and version.txt into it.</summary>
    public IEnumerator OnExtractResource()
    {
        var dataPath = CGameUtil.DataPath;
        var source = CGameUtil.AppContentPath();
        // The reset button can stop an extraction halfway; names left from that run must not be
        // reported for this one.
        missingPackagedFiles.Clear();
        try
        {
            if (Directory.Exists(dataPath))
            {
                Directory.Delete(dataPath, recursive: true);
            }

            Directory.CreateDirectory(dataPath);
            File.Delete(dataPath + ContentStore.ManifestName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The extraction goes on regardless; files that could not be deleted are overwritten
            // where the manifest names them.
            Log.Error("could not empty the data folder " + dataPath + ": " + e.Message);
        }

        if (ReadsPackageByRequest)
        {
            foreach (var name in (string[])[ContentStore.ManifestName, ContentStore.VersionName])
            {
                var request = WebRequest.Get(source + name);
                yield return request;
                if (request.IsDone)
                {
                    WritePackagedFile(name, dataPath + name, request);
                }

                request.Dispose();
            }

            yield return null;
        }
        else
        {
            CopyPackagedFile(ContentStore.ManifestName, source + ContentStore.ManifestName, dataPath + ContentStore.ManifestName);
            CopyPackagedFile(ContentStore.VersionName, source + ContentStore.VersionName, dataPath + ContentStore.VersionName);
        }

        CopyInfoFileFinished();
    }

    /// <summary>Reads the copied manifest and starts copying the files it names.</summary>
    public void CopyInfoFileFinished()
    {
        var manifest = CGameUtil.DataPath + ContentStore.ManifestName;
        try
        {
            // Without a manifest the list is empty, which the zero check below turns into an
            // immediate finish.
            filesNeedToCopy = File.Exists(manifest) ? File.ReadAllLines(manifest) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not read " + manifest + ": " + e.Message);
            filesNeedToCopy = [];
        }

        // Has to precede both the zero check, which reads maxCopyNum, and the first batch, which
        // starts at the reset curCopyNum.
        InitCopyData(filesNeedToCopy.Length);
        // With no lines, no routine would ever call CopyFileFinished, so the end is reached from
        // here.
        if (maxCopyNum == 0)
        {
            CopyFinished();
            return;
        }

        CopyMultipleFiles();
    }

    public void InitCopyData(int copyNum)
    {
        progressBar.SceneObject.SetShown(true);
        curState = HotUpdateState.HUS_解压资源;
        curCopyNum = 0;
        maxCopyNum = copyNum;
    }

    /// <summary>Starts the copies of the next batch: lines curCopyNum to curCopyNum + copyStep - 1.</summary>
    public void CopyMultipleFiles()
    {
        var dataPath = CGameUtil.DataPath;
        var source = CGameUtil.AppContentPath();
        var first = curCopyNum;
        // With 32 lines the batches are 0 to 14, 15 to 29 and 30 to 31; the minimum cuts the last
        // one short.
        var end = Math.Min(first + copyStep, filesNeedToCopy.Length);
        for (var i = first; i < end; i++)
        {
            var relative = ContentPaths.PathOfLine(filesNeedToCopy[i]);
            if (relative.Length == 0)
            {
                // A blank line names no file; it still counts, so the extraction reaches its end.
                StartRoutine(SkipCopy(null));
                continue;
            }

            var target = ContentPaths.Resolve(dataPath, relative);
            if (target is null)
            {
                Log.Error("packaged manifest names a path outside the data folder, not copied: " + relative);
                StartRoutine(SkipCopy(relative));
                continue;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The copy is still started: it fails on the absent folder, is recorded as missing
                // and gets counted.
                Log.Error("could not create the folder of " + target + ": " + e.Message);
            }

            StartRoutine(Copy1File(source + relative, target));
        }
    }

    /// <summary>Copies one packaged file into the data folder, then counts it.</summary>
    public IEnumerator Copy1File(string infile, string outfile)
    {
        // Cuts the data folder off the front, leaving a path such as "lua/a.lua" that can be
        // matched with the manifest's lines. The outfile must therefore begin with DataPath.
        var relative = outfile[CGameUtil.DataPath.Length..];
        if (ReadsPackageByRequest)
        {
            var request = WebRequest.Get(infile);
            yield return request;
            yield return UntilFrameEnd.Instance;
            if (request.IsDone)
            {
                WritePackagedFile(relative, outfile, request);
            }

            yield return UntilFrameEnd.Instance;
            request.Dispose();
        }
        else
        {
            CopyPackagedFile(relative, infile, outfile);
            yield return UntilFrameEnd.Instance;
        }

        // Reached after a failed copy too, since the helpers catch file errors; an uncounted line
        // would keep the batch from completing.
        CopyFileFinished();
    }

    public void CopyFileFinished()
    {
        curCopyNum += 1;
        // Tested before the batch boundary: with 30 lines, a count of 30 is also a multiple of 15,
        // and it must finish rather than start an empty batch.
        if (curCopyNum >= maxCopyNum)
        {
            CopyFinished();
        }
        else if (curCopyNum % copyStep == 0)
        {
            // The count reaches a multiple of copyStep only when the whole running batch has
            // reported, so batches do not overlap.
            CopyMultipleFiles();
        }
    }

    /// <summary>Marks the extraction complete and starts the version check.</summary>
    public void CopyFinished()
    {
        if (missingPackagedFiles.Count > 0)
        {
            // The local manifest must describe what the data folder holds: without their lines, a later update
            // sees these files as absent and downloads them.
            try
            {
                ContentStore.RemoveManifestLines(CGameUtil.DataPath + ContentStore.ManifestName, missingPackagedFiles);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("could not rewrite the local manifest: " + e.Message);
            }

            // The notice also delays the loading of "Main", because HotUpdateFinish waits until
            // NoticeSeconds have passed.
            ShowNotice(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, ShellTexts.Current.MissingPackagedFiles, missingPackagedFiles.Count),
                "the package lacks " + missingPackagedFiles.Count + " content file(s): " + string.Join(", ", missingPackagedFiles.Order(StringComparer.Ordinal)));
            missingPackagedFiles.Clear();
        }

        // Set even when files were missing, so the next launch does not extract again just for
        // them; the update is left to fetch them.
        Preferences.Set(ExtractedPreference, 1);
        curState = HotUpdateState.HUS_检测热更新;
        var store = LastGood;
        try
        {
            store.KeepCurrentIfNone();
            if (store.ShouldRollBack(out var failed, out var good, out var failure))
            {
                // RollBackThenCheck runs the version check itself, so falling through would start
                // a second one.
                StartRoutine(RollBackThenCheck(failed, good, failure));
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not read the last good content version: " + e.Message);
        }

        StartRoutine(CheckUpdate());
    }

    /// <summary>Goes back to the good version in the background, then asks the update service as usual.</summary>
    private IEnumerator RollBackThenCheck(string failed, string good, string? failure)
    {
        var why = failure ?? "the game ended before it had run " + LaunchTrial.Seconds().ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        Log.Error("content " + failed + " did not start on " + LastGoodContent.FailedStartsBeforeRollback.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " launches in a row (the last: " + why + "); going back to " + good);
        var store = LastGood;
        // Runs off the main thread and is polled once per frame, so the screen keeps drawing
        // meanwhile.
        var work = Task.Run(store.RollBack);
        while (!work.IsCompleted)
        {
            yield return null;
        }

        if (work.IsCompletedSuccessfully)
        {
            Log.Info("back to content " + good + "; " + failed + " is refused until a later release");
        }
        else
        {
            // A failed task wraps its error in an AggregateException; the inner exception carries
            // the useful message.
            Log.Error("could not go back to content " + good + ": " + work.Exception?.InnerException?.Message);
        }

        yield return CheckUpdate();
    }

    /// <summary>
    /// Stands in for Copy1File on lines that copy nothing. A null path is counted without being
    /// reported as missing. The wait before counting keeps CopyFileFinished from running inside the
    /// loop of CopyMultipleFiles that started this.
    /// </summary>
    private IEnumerator SkipCopy(string? relative)
    {
        if (relative is not null)
        {
            missingPackagedFiles.Add(relative);
        }

        yield return UntilFrameEnd.Instance;
        CopyFileFinished();
    }

    /// <summary>
    /// File errors end here as an entry in missingPackagedFiles, so callers continue as after a
    /// success; only a completed copy is passed to ContentWrites.
    /// </summary>
    private void CopyPackagedFile(string relative, string infile, string outfile)
    {
        try
        {
            File.Copy(infile, outfile, overwrite: true);
            ContentWrites.Note(outfile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("packaged file " + relative + " could not be copied: " + e.Message);
            missingPackagedFiles.Add(relative);
        }
    }

    /// <summary>
    /// Expects a finished request and leaves disposing it to the caller, which must wait until the
    /// bytes are written.
    /// </summary>
    private void WritePackagedFile(string relative, string outfile, WebRequest request)
    {
        if (!string.IsNullOrEmpty(request.Error))
        {
            // Writing what a failed request produced would pass off a broken file as the packaged one.
            Log.Error("packaged file " + relative + " could not be read: " + request.Error);
            missingPackagedFiles.Add(relative);
            return;
        }

        try
        {
            File.WriteAllBytes(outfile, request.Bytes);
            ContentWrites.Note(outfile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("packaged file " + relative + " could not be written: " + e.Message);
            missingPackagedFiles.Add(relative);
        }
    }
}
