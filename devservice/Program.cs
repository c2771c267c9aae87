// The local development service: the web service and the game server the client plays against on this machine.
Console.Error.WriteLine("devservice: nothing to serve yet");
return 1;
