using Quarn.DevService;

// The local development service: the web service and the game server the client plays against on this machine.
return await DevServiceProgram.RunAsync(args).ConfigureAwait(false);
