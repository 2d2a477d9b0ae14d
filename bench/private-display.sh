# Sourced by the bench scripts: private_display DIR SIZE starts an Xvfb of SIZE (WxHxDEPTH) on a display number
# nobody else uses, chosen by the server itself, sets XVFB to its process and DISPLAY to it. The caller's exit
# trap kills "$XVFB".
private_display() {
  exec 3<> "$1/display"
  Xvfb -displayfd 3 -screen 0 "$2" >/dev/null 2>&1 &
  XVFB=$!
  for _ in $(seq 50); do [ -s "$1/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$1/display")"
}
