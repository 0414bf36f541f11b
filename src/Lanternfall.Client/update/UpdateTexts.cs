namespace Lanternfall.Client.Update;

/// <summary>The texts the update screen shows the player by default (see <see cref="ShellTexts"/>).</summary>
internal static class UpdateTexts
{
    public const string TitleNone = "检测中";
    public const string TitleExtracting = "解压资源中，不消耗流量";
    public const string TitleChecking = "检测热更新";
    public const string TitleDownloading = "正在加载文件";
    public const string TitleFinished = "热更新完毕";
    public const string Loading = "努力加载中...";
    public const string SizePrompt = "大人！这里有{0:F1}M的更新需要下载，是否准奏？";
    public const string DownloadFailed = "更新文件失败，请检测网络之后再继续更新！";
    public const string DigestMismatch = "检测到错误文件，请检测网络之后再继续更新！";

    // Our own line beside the count while files download: the time left, {0} as minutes:seconds.
    public const string TimeLeft = "剩余 {0}";

    // Cases the update cannot go on with; the game is entered with the local content.
    public const string BadAnswer = "版本信息无法识别，将使用本地资源进入游戏";
    public const string BadVersion = "版本号格式错误，将使用本地资源进入游戏";
    public const string BadManifest = "资源列表有误，将使用本地资源进入游戏";
    public const string CommitFailed = "保存更新失败，请检查存储空间，将使用本地资源进入游戏";
    public const string WriteFailed = "保存文件失败，请检查存储空间之后再继续更新！";
    public const string MissingPackagedFiles = "安装包缺少{0}个资源文件，更新时将重新下载";

    // The screen's own labels, as its document has them.
    public const string Enter = "进入游戏";
    public const string Repair = "修复";
    public const string Ok = "确定";
    public const string Cancel = "取消";
    public const string RepairQuestion = "修复会删除已下载的资源并重新解压，确定要修复吗？";
    public const string HealthNotice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";
}
