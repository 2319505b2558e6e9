using System.Numerics;

namespace Halvorin.Net.Rooms;

/// <summary>
/// The realtime room service as the duel uses it: custom sign-in, the lobby, rooms joined or made by name, typed
/// player and room properties, remote calls through room objects, the master client and the server clock.
/// <para>
/// Nothing happens on the caller's thread behind its back: the service queues what arrives and raises every event
/// inside <see cref="DispatchIncomingMessages"/>, which the game calls once per frame on the main thread. While
/// <see cref="IsMessageQueueRunning"/> is false nothing is raised, and what came in meanwhile follows on resume.
/// </para>
/// </summary>
public interface IRoomService
{
    // Connection and sign-in

    /// <summary>Signed in to the service and able to join the lobby and rooms.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>Connected or connecting: a connect has been asked for and no disconnect has followed.</summary>
    bool IsConnected { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    /// <summary>
    /// Connects to the configured service and signs in with <paramref name="authentication"/>. The reply arrives as
    /// <see cref="CustomAuthenticationResponse"/> (or <see cref="CustomAuthenticationFailed"/>), then
    /// <see cref="ConnectedToMaster"/>. False when a connection is already up or being made.
    /// </summary>
    bool ConnectUsingSettings(AuthenticationValues authentication, string gameVersion);

    /// <summary>
    /// As <see cref="ConnectUsingSettings"/>, to the room service at <paramref name="host"/>:<paramref name="port"/>
    /// for this connection only (a cluster's matchmaking server may put a duel's room on another host). False
    /// when a connection is already up or being made, or the service cannot connect elsewhere.
    /// </summary>
    bool ConnectTo(string host, int port, AuthenticationValues authentication, string gameVersion) => false;

    /// <summary>The room service connected to or being connected to ("HOST:PORT"); null when none is.</summary>
    string? Address => null;

    /// <summary>Leaves the room and the service; the other members see this player leave. <see cref="Disconnected"/> follows.</summary>
    void Disconnect();

    /// <summary>
    /// A ticket the service issued at the last sign-in, for the matchmaking server to learn the player's stored
    /// rating from; null before a sign-in.
    /// </summary>
    string? MatchmakingTicket { get; }

    // Lobby and rooms

    /// <summary>Joins the default lobby; <see cref="JoinedLobby"/> follows.</summary>
    bool JoinLobby();

    /// <summary>
    /// Joins the room of this name, making it with <paramref name="options"/> when there is none. Two clients
    /// asking for the same name end up in the same room. <see cref="CreatedRoom"/> (for the maker) and
    /// <see cref="JoinedRoom"/> follow, or <see cref="JoinRoomFailed"/>.
    /// </summary>
    bool JoinOrCreateRoom(string roomName, RoomOptions options);

    string? RoomName { get; }

    // Players

    /// <summary>The local player; its <see cref="RoomPlayer.Properties"/> hold what it published.</summary>
    RoomPlayer LocalPlayer { get; }

    /// <summary>The local player's nickname; setting it publishes it to the room.</summary>
    string NickName { get; set; }

    /// <summary>Every member of the current room, the local player included, by actor number; empty outside a room.</summary>
    IReadOnlyList<RoomPlayer> PlayerList { get; }

    /// <summary>The members other than the local player.</summary>
    IReadOnlyList<RoomPlayer> PlayerListOthers { get; }

    int PlayerCount { get; }

    bool IsMasterClient { get; }

    RoomPlayer? MasterClient { get; }

    /// <summary>Asks the service to make <paramref name="player"/> the master; <see cref="MasterClientSwitched"/> follows.</summary>
    bool SetMasterClient(RoomPlayer player);

    // Properties

    /// <summary>
    /// Sets properties of the local player (a player writes only its own). The local table changes at once; every
    /// member hears <see cref="PlayerPropertiesChanged"/>. With <paramref name="forwardToWebHook"/> the service also
    /// hands the update to its web hook.
    /// </summary>
    void SetLocalPlayerProperties(PropertyTable properties, bool forwardToWebHook = false);

    /// <summary>The current room's properties as last heard; empty outside a room.</summary>
    PropertyTable RoomProperties { get; }

    /// <summary>Sets room properties; every member, the sender included, hears <see cref="RoomPropertiesChanged"/>.</summary>
    void SetRoomProperties(PropertyTable properties, bool forwardToWebHook = false);

    /// <summary>
    /// Hands the server this player's recording of its duel fight, the proof of its score (in parts, ahead of
    /// anything sent after it). A service that does not take recordings ignores it.
    /// </summary>
    void SendFightRecording(byte[] recording)
    {
    }

    // Room objects

    /// <summary>
    /// Makes a room scene object from the named template: every member hears <see cref="RoomObjectCreated"/> with
    /// its own copy's view, this one at once inside the call, members who join later on joining. Null outside a room.
    /// </summary>
    IRoomView? InstantiateRoomObject(string templateName, Vector2 position);

    // Time and dispatch

    /// <summary>The service's clock in seconds, the same on every member to a few milliseconds.</summary>
    double ServerTime { get; }

    /// <summary>False pauses the dispatch of incoming messages; true resumes it, queued messages first.</summary>
    bool IsMessageQueueRunning { get; set; }

    /// <summary>Raises, on the calling (main) thread, every event that has arrived since the last call.</summary>
    void DispatchIncomingMessages();

    // Events, all raised inside DispatchIncomingMessages

    /// <summary>The sign-in reply: "name", and "mu" and "sigma" as decimal text.</summary>
    event Action<IReadOnlyDictionary<string, object>>? CustomAuthenticationResponse;

    event Action<string>? CustomAuthenticationFailed;

    event Action? ConnectedToMaster;

    event Action? JoinedLobby;

    event Action? CreatedRoom;

    event Action? JoinedRoom;

    /// <summary>A failed join: the service's return code and message.</summary>
    event Action<short, string>? JoinRoomFailed;

    event Action<RoomPlayer>? PlayerEnteredRoom;

    /// <summary>A member left or vanished; it is already gone from the player lists.</summary>
    event Action<RoomPlayer>? PlayerLeftRoom;

    /// <summary>A member's properties changed: the member and the changed keys with their new values.</summary>
    event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;

    /// <summary>The room's properties changed: the changed keys with their new values.</summary>
    event Action<PropertyTable>? RoomPropertiesChanged;

    event Action<RoomPlayer>? MasterClientSwitched;

    event Action<RoomObjectInfo>? RoomObjectCreated;

    /// <summary>The connection ended: the cause in words.</summary>
    event Action<string>? Disconnected;

    /// <summary>
    /// The rating the server stored for this player after a duel it was sent the final scores of, with the
    /// opponent's; the results show it. A duel the server could not rate still says what it keeps.
    /// </summary>
    event Action<StoredRating>? RatingStored
    {
        add { }
        remove { }
    }
}
