/*
 * Japanese dialog texts as constants with their line breaks written in; the two size texts contain
 * a {0} that must be filled by formatting before display.
 */
namespace mfw;

/// <summary>The texts the content dialogs show to the user.</summary>
public static class TempString
{
    public const string ERR_DOWNLOAD_FAIL_BUNDLELISTJSON = "ダウンロードに失敗しました。";
    public const string ERR_DOWNLOAD_FAIL_UPDATE = "アップデートに失敗しました。";
    public const string ERR_FAIL_TO_DOWNLOAD_BUNDLE_INFO = "アセットバンドルデータを\n読み込めませんでした。\nアプリを閉じて再起動してください。";
    /// <summary>
    /// The unit follows the placeholder, so pass the size in megabytes, not bytes: 12 gives "12MB".
    /// </summary>
    public const string MSG_DOWNLOAD_SIZE_WARNING = "{0}MBの\n追加ダウンロードが必要です。\nこのままダウンロードを進みますか？\nWifi環境での\nダウンロードをお勧めします。";
    public const string MSG_APP_RESTART_NEED = "アプリを閉じて再起動してください。";
    public const string MSG_DOWNLOAD_SIZE_WARNING2 = "追加ダウンロードが必要です。\n【ダウンロードサイズ：{0}MB】\n\n下のボタンをタップすると\nダウンロードが開始されます。\n\nダウンロード進行中に\nミニゲームが楽しめます。\n\nWiFi環境でのダウンロードを推奨します。";
    public const string MSG_DOWNLOAD_START_BTN = "ダウンロード&ミニゲーム開始";
    public const string RETRY_DOWNLOAD_ERR_MSG = "ネットワークエラーが発生しました。\nネットワーク状態を確認後、\n再度接続してください。";
    /// <summary>
    /// Differs from RETRY_DOWNLOAD_ERR_MSG only by a blank line after the first sentence; change
    /// the wording in both.
    /// </summary>
    public const string RETRY_DOWNLOAD_ERR_MSG2 = "ネットワークエラーが発生しました。\n\nネットワーク状態を確認後、\n再度接続してください。";
    public const string RETRY_DOWNLOAD_BTN = "リトライ";
}
