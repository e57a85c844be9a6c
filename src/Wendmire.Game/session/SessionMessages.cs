using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What the menu's status box tells a player whose session ended without a kick reason, or who never reached the
/// service, in the player's language (English for a language without its own line).
/// </summary>
public static class SessionMessages
{
    /// <summary>The host left (or its game ended) and the room closed with it.</summary>
    public static string hostLeft => pick(LocalizedText.languageCode,
        "The host left the game.", "Хост покинул игру.", "Хост покинув гру.", "主机已离开游戏。",
        "El anfitrión abandonó la partida.", "O anfitrião saiu do jogo.");

    /// <summary>The networking service shut down under the room.</summary>
    public static string serviceClosed => pick(LocalizedText.languageCode,
        "The networking service closed.", "Сетевой сервис закрылся.", "Мережевий сервіс закрився.", "网络服务已关闭。",
        "El servicio de red se cerró.", "O serviço de rede foi fechado.");

    /// <summary>A join by a name that no listed room has.</summary>
    public static string noRoomNamed(string room) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        pick(LocalizedText.languageCode,
            "No room named \"{0}\".", "Нет комнаты с именем «{0}».", "Немає кімнати з назвою «{0}».", "没有名为“{0}”的房间。",
            "No hay ninguna sala llamada «{0}».", "Não há nenhuma sala chamada «{0}»."),
        room);

    /// <summary>No answer from the networking service at this address.</summary>
    public static string serviceUnreachable(string address) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        pick(LocalizedText.languageCode,
            "Cannot reach the networking service at {0}.", "Нет связи с сетевым сервисом {0}.",
            "Немає зв'язку з мережевим сервісом {0}.", "无法连接网络服务 {0}。",
            "No se puede conectar con el servicio de red {0}.", "Não foi possível alcançar o serviço de rede {0}."),
        address);

    /// <summary>
    /// The line for a session that ended on the service's side with nothing said; none for a leave the player
    /// asked for. A kicked player was sent the kick reason before the cut, so a cut with no notification waiting
    /// is the host closing the room.
    /// </summary>
    public static string? forEndedRoom(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Kicked or DisconnectReason.MasterLeft => hostLeft,
        DisconnectReason.ServiceStopping => serviceClosed,
        DisconnectReason.Timeout => LocalizedText.errorJoinTimedOut,
        _ => null,
    };

    /// <summary>The line of the language, English for one without its own.</summary>
    internal static string pick(string code, string en, string ru, string ua, string cn, string es, string pt) => code switch
    {
        "RU" => ru,
        "UA" => ua,
        "CN" => cn,
        "ES" => es,
        "PT" => pt,
        _ => en,
    };
}
